/*
 * Keeps a stock of at most one video per placement and reports to a shared listener list.
 * Initialize starts a fetch for each placement, Show spends the ready video on a FullScreenAd, and
 * closing that advert reports the result and fetches the next. Nothing is ready or can be shown
 * before Initialize has succeeded. Apart from a missing game id, reports are queued through
 * AdSimulation and reach listeners when it delivers.
 */
namespace ShootingRange.Platform.Ads;

/// <summary>
/// The video ad service, simulated: each placement loads a house video after the mode's latency, plays it
/// full screen when shown, reports how it ended to every listener and then loads the next one.
/// </summary>
internal sealed class SimulatedVideoAds : IVideoAdService
{
    private readonly AdSimulation _ads;
    private readonly List<IVideoAdListener> _listeners = new();
    private readonly List<Placement> _placements = new();
    private bool _started;

    private sealed class Placement(VideoPlacement settings)
    {
        public VideoPlacement Settings { get; } = settings;
        /// <summary>
        /// Ready and Loading are never both true: Fetch starts only when both are false, and its
        /// callback clears Loading before setting Ready.
        /// </summary>
        public bool Ready;
        public bool Loading;
    }

    public SimulatedVideoAds(AdSimulation ads, IReadOnlyList<VideoPlacement> placements)
    {
        _ads = ads;
        foreach (var p in placements) _placements.Add(new Placement(p));
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            // Told at once, inside this call, so only listeners already added hear it. The service
            // stays unstarted and a later call with an id can still start it.
            Tell(l => l.OnVideoError("the video ad service needs a game id"), "OnVideoError");
            return;
        }
        // A second initialisation (a second coordinator) changes nothing.
        if (_started) return;
        _started = true;
        _ads.Log.Write($"ads: video service started for game {gameId}{(testMode ? " in test mode" : "")}");
        foreach (var p in _placements) Fetch(p);
    }

    public void AddListener(IVideoAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IVideoAdListener listener) => _listeners.Remove(listener);

    public bool IsReady() => _started && _placements.Count > 0 && _placements[0].Ready;

    public bool IsReady(string placementId) => Find(placementId) is { Ready: true } && _started;

    public void Show(string placementId)
    {
        var p = Find(placementId);
        string? problem = !_started ? "the video ad service is not started"
            : p is null ? $"there is no placement '{placementId}'"
            : !p.Ready ? $"placement '{placementId}' is not ready"
            : null;
        // In the fail mode placements do become ready, so the failure is produced here: the video
        // is used up and another fetched, ready again after the mode's latency of 1 second.
        if (problem is null && _ads.Mode == AdMode.Fail)
        {
            p!.Ready = false;
            Fetch(p);
            problem = $"the video of '{placementId}' could not be played";
        }
        FullScreenAd? ad = null;
        if (problem is null)
        {
            var s = p!.Settings;
            ad = new FullScreenAd(FullScreenKind.Video, s.Id, _ads.NextCreative(), s.Length, s.SkipAfter, s.Rewarding, Ended);
            // If another advert is up, Ready is left true and the same video can be shown later.
            problem = _ads.Open(ad);
        }
        if (problem is not null)
        {
            _ads.Log.Write($"ads: video failed: {problem}");
            // A refused show still ends in OnVideoFinish with Failed, after the error, even for an
            // unknown placement, so a listener waiting for the finish gets one.
            _ads.Schedule(0, () =>
            {
                Tell(l => l.OnVideoError(problem), "OnVideoError");
                Tell(l => l.OnVideoFinish(placementId, ShowResult.Failed), "OnVideoFinish");
            });
            return;
        }
        p!.Ready = false;
        _ads.Log.Write($"ads: showing video '{placementId}'");
        _ads.Schedule(0, () => Tell(l => l.OnVideoStart(placementId), "OnVideoStart"));

        // For a 12 second video skippable after 5, closing at 7 gives Skipped and at 12 or later
        // Finished. The finish is queued before the fetch, so listeners hear it ahead of the next
        // OnVideoReady.
        void Ended(bool watched)
        {
            _ads.Closed(ad!);
            var result = watched ? ShowResult.Finished : ShowResult.Skipped;
            _ads.Log.Write($"ads: video '{placementId}' ended: {result}");
            _ads.Schedule(0, () => Tell(l => l.OnVideoFinish(placementId, result), "OnVideoFinish"));
            Fetch(p);
        }
    }

    private Placement? Find(string placementId)
    {
        foreach (var p in _placements) if (p.Settings.Id == placementId) return p;
        return null;
    }

    private void Fetch(Placement p)
    {
        if (p.Loading || p.Ready) return;
        // In the never mode the schedule drops the callback, so Loading stays true and the
        // placement never becomes ready.
        p.Loading = true;
        // Videos load in the fail mode too; it is their showing that fails.
        _ads.Schedule(_ads.Latency, () =>
        {
            p.Loading = false;
            p.Ready = true;
            _ads.Log.Write($"ads: video '{p.Settings.Id}' ready");
            Tell(l => l.OnVideoReady(p.Settings.Id), "OnVideoReady");
        });
    }

    /// <summary>Tells every listener registered now; one that goes away meanwhile is skipped.</summary>
    private void Tell(Action<IVideoAdListener> call, string what)
    {
        // The copy lets a listener add or remove listeners while being told; one added meanwhile
        // waits for the next report. Each is called separately, so a fault in one does not keep
        // the rest from hearing.
        var now = _listeners.ToArray();
        foreach (var l in now)
            if (_listeners.Contains(l)) _ads.Call(l, what, () => call(l));
    }
}
