namespace ShootingRange.Platform.Kit;

/// <summary>How the trigger works.</summary>
public enum FireMode
{
    /// <summary>One shot per press.</summary>
    Semi,
    /// <summary>Fires while held.</summary>
    Auto,
    /// <summary>One shot per press, then a bolt or pump cycle before the next.</summary>
    Bolt,
    /// <summary>A blade: no rounds, no shots.</summary>
    Melee,
}
