using ShootingRange.Platform.Input;
using ShootingRange.Platform.Logging;

namespace ShootingRange.Platform.Ads;

/// <summary>
/// The two simulated ad services and what they put on screen. Time here is the frame loop's real time, fed
/// by <see cref="Advance"/>, so a run with a fixed frame time repeats exactly; every event and callback is
/// delivered inside <see cref="Advance"/>, on the frame thread.
/// </summary>
public sealed class AdSimulation
{
    /// <summary>Seconds a load takes in the ready and fail modes.</summary>
    public const double QuickLatency = 1.0;

    /// <summary>Seconds a load takes in the slow mode.</summary>
    public const double SlowLatency = 15.0;

    private readonly List<Pending> _pending = new();
    private readonly List<BannerAd> _banners = new();
    private readonly Action<object?, string, Exception> _fault;
    private long _sequence;
    private int _creatives;

    private readonly record struct Pending(double Due, long Sequence, object? Owner, Action Run);

    /// <summary>
    /// Services in a mode. With <paramref name="watchUnattended"/> (no viewer, a headless run) a full-screen
    /// advert plays its length and closes itself; <paramref name="fault"/> reports a fault of a game handler.
    /// </summary>
    public AdSimulation(AdMode mode, bool watchUnattended, DebugLog log, Action<object?, string, Exception> fault)
    {
        Mode = mode;
        WatchUnattended = watchUnattended;
        Log = log;
        _fault = fault;
        Display = new SimulatedDisplayAds(this);
        Video = new SimulatedVideoAds(this, VideoPlacement.Defaults);
    }

    public AdMode Mode { get; }

    public bool WatchUnattended { get; }

    public IDisplayAdService Display { get; }

    public IVideoAdService Video { get; }

    /// <summary>Real seconds since the services started.</summary>
    public double Now { get; private set; }

    /// <summary>Banner views made and not destroyed, oldest first; the loaded ones are on screen.</summary>
    public IReadOnlyList<BannerAd> Banners => _banners;

    /// <summary>The full-screen advert up now, or null.</summary>
    public FullScreenAd? FullScreen { get; private set; }

    internal DebugLog Log { get; }

    /// <summary>Seconds a load takes in this mode, or infinity when nothing ever loads.</summary>
    public double Latency => Mode switch
    {
        AdMode.Slow => SlowLatency,
        AdMode.Never => double.PositiveInfinity,
        _ => QuickLatency,
    };

    /// <summary>
    /// Moves the services on by a frame of real time: a full-screen advert plays (and takes the viewer's close),
    /// then every event that is due is delivered. True while a full-screen advert was up this frame.
    /// </summary>
    public bool Advance(double realSeconds, InputState input)
    {
        if (!(realSeconds >= 0) || double.IsInfinity(realSeconds)) realSeconds = 0;
        Now += realSeconds;
        var shown = FullScreen;
        if (shown is not null)
        {
            // The cursor must be free to reach the close button; the game takes it again after.
            input.LendCursor();
            shown.Elapsed += realSeconds;
            if (WatchUnattended ? shown.Watched : ViewerCloses(shown, input)) shown.Close();
        }
        Deliver();
        return shown is not null;
    }

    private static bool ViewerCloses(FullScreenAd ad, InputState input)
    {
        if (input.GetKeyDown(Key.Escape)) return true;
        if (!input.PointerReleased) return false;
        var button = AdLayout.CloseButton(input.ScreenSize);
        return button.Contains(input.PointerPosition) && button.Contains(input.PressPosition);
    }

    private void Deliver()
    {
        // Delivered in order of due time, then of scheduling; an event may schedule more.
        while (_pending.Count > 0 && _pending[0].Due <= Now)
        {
            var next = _pending[0];
            _pending.RemoveAt(0);
            next.Run();
        }
    }

    /// <summary>Runs <paramref name="run"/> on the frame thread after <paramref name="delay"/> real seconds (never, for infinity).</summary>
    internal void Schedule(double delay, Action run, object? owner = null)
    {
        if (double.IsPositiveInfinity(delay)) return;
        var item = new Pending(Now + delay, _sequence++, owner, run);
        int i = _pending.Count;
        while (i > 0 && _pending[i - 1].Due > item.Due) i--;
        _pending.Insert(i, item);
    }

    /// <summary>A load of an ad unit: it succeeds or fails after the mode's latency, or never ends.</summary>
    internal void Load(object owner, string adUnit, Action loaded, Action<string> failed)
    {
        if (string.IsNullOrEmpty(adUnit)) Schedule(0, () => failed("no ad unit is set"), owner);
        else if (Mode == AdMode.Fail) Schedule(Latency, () => failed("no fill: the network has no advert for this unit"), owner);
        else Schedule(Latency, loaded, owner);
    }

    /// <summary>Raises a service event for the game; a fault in its handler is reported and the frame goes on.</summary>
    internal void Raise<T>(EventHandler<T>? handler, object sender, T args)
    {
        if (handler is null) return;
        foreach (var one in handler.GetInvocationList())
        {
            try { ((EventHandler<T>)one)(sender, args); }
            catch (Exception e) { _fault(one.Target, one.Method.Name, e); }
        }
    }

    /// <summary>Calls a listener; a fault in it is reported and the frame goes on.</summary>
    internal void Call(object listener, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { _fault(listener, what, e); }
    }

    private IReadOnlyList<HouseAd> _houseAds = [];

    /// <summary>The promotions this host's services serve, in turn.</summary>
    public void UseHouseAds(IReadOnlyList<HouseAd> ads) => _houseAds = ads.ToArray();

    internal HouseAd NextCreative() => HouseAd.Pick(_houseAds, _creatives++);

    internal void Add(BannerAd banner) => _banners.Add(banner);

    internal void Forget(BannerAd banner) => _banners.Remove(banner);

    /// <summary>Puts a full-screen advert up, or says why it cannot be.</summary>
    internal string? Open(FullScreenAd ad)
    {
        if (FullScreen is not null) return "another advert is on screen";
        FullScreen = ad;
        return null;
    }

    internal void Closed(FullScreenAd ad)
    {
        if (FullScreen == ad) FullScreen = null;
    }

    internal string Describe(AdPosition position) => position switch
    {
        AdPosition.Top => "the top",
        AdPosition.Bottom => "the bottom",
        AdPosition.TopLeft => "the top left",
        AdPosition.TopRight => "the top right",
        AdPosition.BottomLeft => "the bottom left",
        _ => "the bottom right",
    };
}
