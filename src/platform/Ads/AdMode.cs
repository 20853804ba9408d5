namespace ShootingRange.Platform.Ads;

/// <summary>How the simulated ad services behave: the normal case and the three ways a real network lets a game down.</summary>
public enum AdMode
{
    /// <summary>Loads succeed after about a second.</summary>
    Ready,

    /// <summary>Loads succeed after about fifteen seconds.</summary>
    Slow,

    /// <summary>Nothing ever loads or becomes ready.</summary>
    Never,

    /// <summary>Loads fail with a message, shows fail and videos end as failed.</summary>
    Fail,
}
