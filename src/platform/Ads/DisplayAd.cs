/*
 * Takes a full-screen display advert through its states: LoadAd enters Loading, the simulated load
 * ends in Loaded or back in Idle, and Show hands a FullScreenAd to AdSimulation and enters Used.
 * When that advert closes it calls back into the local function Closed. Show and Closed queue
 * their events with zero delay, so handlers run when the simulation delivers, not inside the call
 * that caused them.
 */
namespace ShootingRange.Platform.Ads;

/// <summary>A simulated interstitial or rewarded display advert: loaded once, shown once.</summary>
internal sealed class DisplayAd(AdSimulation ads, string adUnit, bool rewarded) : IRewardedAd
{
    /// <summary>Seconds before an interstitial's close button works.</summary>
    public const double InterstitialCloseAfter = 3;

    /// <summary>Seconds an unattended interstitial stays up.</summary>
    public const double InterstitialLength = 5;

    /// <summary>
    /// The rewarded close button works from the start, so closing at 9 of these 10 seconds is
    /// allowed but counts as unwatched and earns nothing.
    /// </summary>
    public const double RewardedLength = 10;

    public static readonly Reward Granted = new("coins", 10);

    private enum State { Idle, Loading, Loaded, Used }

    private State _state;
    private int _load;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<Reward>? OnUserEarnedReward;

    private string What => rewarded ? "rewarded advert" : "interstitial";

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Only a load under way blocks a new one; from Loaded or Used a call starts again, and
        // IsLoaded is false until it succeeds.
        if (_state == State.Loading) return;
        _state = State.Loading;
        int load = ++_load;
        ads.Load(this, adUnit, () =>
        {
            if (load != _load || _state != State.Loading) return;
            _state = State.Loaded;
            ads.Log.Write($"ads: {What} loaded");
            ads.Raise(OnAdLoaded, this, EventArgs.Empty);
        }, message =>
        {
            if (load != _load || _state != State.Loading) return;
            _state = State.Idle;
            ads.Log.Write($"ads: {What} failed to load: {message}");
            ads.Raise(OnAdFailedToLoad, this, new AdErrorEventArgs(message));
        });
    }

    public bool IsLoaded() => _state == State.Loaded;

    public void Show()
    {
        string? problem = _state == State.Loaded ? null : "the advert is not loaded";
        FullScreenAd? ad = null;
        if (problem is null)
        {
            ad = rewarded
                ? new FullScreenAd(FullScreenKind.Rewarded, null, ads.NextCreative(), RewardedLength, 0, rewarding: true, Closed)
                : new FullScreenAd(FullScreenKind.Interstitial, null, ads.NextCreative(), InterstitialLength, InterstitialCloseAfter, rewarding: false, Closed);
            // Open refuses while another advert is up. The state then stays Loaded, so Show can be
            // tried again later without a new load.
            problem = ads.Open(ad);
        }
        if (problem is not null)
        {
            ads.Schedule(0, () =>
            {
                ads.Log.Write($"ads: {What} failed to show: {problem}");
                ads.Raise(OnAdFailedToShow, this, new AdErrorEventArgs(problem));
            });
            return;
        }
        _state = State.Used;
        ads.Log.Write($"ads: showing the {What}");
        ads.Schedule(0, () => ads.Raise(OnAdOpening, this, EventArgs.Empty));

        // Runs from FullScreenAd.Close. The screen slot is freed before the events are queued, so
        // a handler can already open another advert; the reward is raised ahead of OnAdClosed.
        void Closed(bool watched)
        {
            ads.Closed(ad!);
            ads.Log.Write($"ads: {What} closed{(rewarded && !watched ? " early, no reward" : "")}");
            ads.Schedule(0, () =>
            {
                if (rewarded && watched) ads.Raise(OnUserEarnedReward, this, Granted);
                ads.Raise(OnAdClosed, this, EventArgs.Empty);
            });
        }
    }
}
