namespace ShootingRange.Platform.Ads;

/// <summary>
/// The full-screen advert on screen now. The window draws it from these values; its close button (or Escape)
/// calls <see cref="Close"/>. While one is up the scene under it is suspended.
/// </summary>
public sealed class FullScreenAd
{
    private readonly Action<bool> _closed;

    internal FullScreenAd(FullScreenKind kind, string? placementId, HouseAd creative, double length, double closeAfter, bool rewarding, Action<bool> closed)
    {
        Kind = kind;
        PlacementId = placementId;
        Creative = creative;
        Length = length;
        CloseAfter = closeAfter;
        Rewarding = rewarding;
        _closed = closed;
    }

    public FullScreenKind Kind { get; }

    /// <summary>The video placement, for a video.</summary>
    public string? PlacementId { get; }

    public HouseAd Creative { get; }

    /// <summary>Real seconds it has been on screen.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Seconds it plays; watched once <see cref="Elapsed"/> reaches it.</summary>
    public double Length { get; }

    /// <summary>Seconds after which the close (or skip) button works.</summary>
    public double CloseAfter { get; }

    /// <summary>True when closing before the end gives up what watching earns.</summary>
    public bool Rewarding { get; }

    public bool Watched => Elapsed >= Length;

    /// <summary>A video that has played to its end shows its end card.</summary>
    public bool EndCard => Kind == FullScreenKind.Video && Watched;

    public bool CanClose => Elapsed >= CloseAfter;

    /// <summary>From 0 to 1, how much of its length has played.</summary>
    public float Progress => Length <= 0 ? 1 : (float)Math.Clamp(Elapsed / Length, 0, 1);

    /// <summary>Whole seconds until it has played its length.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, Length - Elapsed));

    /// <summary>Whole seconds until the close button works.</summary>
    public int SecondsToClose => (int)Math.Ceiling(Math.Max(0, CloseAfter - Elapsed));

    public bool IsClosed { get; private set; }

    /// <summary>What the close button does: nothing before <see cref="CanClose"/>; otherwise the advert ends.</summary>
    public bool Close()
    {
        if (IsClosed || !CanClose) return false;
        IsClosed = true;
        _closed(Watched);
        return true;
    }
}
