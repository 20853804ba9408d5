using System.Globalization;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;

namespace ShootingRange.Game.Ads;

/// <summary>
/// The ad coordinator: the one component that talks to the display and video ad services. Play and menus
/// ask it for adverts (every request returns at once); it pays the two rewards when a video finishes.
/// </summary>
public sealed class AdsManager : Component, IVideoAdListener
{
    private IBannerView? bannerView2;
    private IBannerView? bannerView3;
    public string kelvobanner = "";
    public string kelvoInter = "";
    public string kelvoRewarded = "";
    private IRewardedAd? rewardedAd;
    private IInterstitialAd? interstitial;
    public string gameId = "shooting-range-desktop";
    public bool testMode;
    public string mySurfacingId = "Rewarded_Android";
    private IBannerView? bannerView;

    /// <summary>The first coordinator created; it lives across scene loads.</summary>
    public static AdsManager? Instance;

    private const string InterstitialPlacement = "Interstitial_Android";

    private readonly List<string> _requests = new();

    // The services hold this coordinator's handlers after its scene has gone; they still log, as they would.
    private ShootingRange.Platform.Logging.DebugLog? _log;

    /// <summary>Requests received so far, newest last (kept to the last 200), for tests and tools.</summary>
    public IReadOnlyList<string> Requests => _requests;

    protected override void OnCreate()
    {
        if (ClassInstance.Keep(ref Instance, this)) Host.KeepAcrossLoads(Owner);
    }

    protected override void OnStart()
    {
        _log = Host.Log;
        var ads = Host.Ads;
        ads.Video.AddListener(this);
        ads.Video.Initialize(gameId, testMode);
        ads.Display.Initialize(() => { });
        rewardedAd = ads.Display.CreateRewardedAd(kelvoRewarded);
        rewardedAd.LoadAd(AdRequest.Default);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        RequestInterstitial();
    }

    protected override void OnDestroyed() => Host.Ads.Video.RemoveListener(this);

    private void Request(string name)
    {
        if (_requests.Count >= 200) _requests.RemoveAt(0);
        _requests.Add(name);
    }

    private void RequestInterstitial()
    {
        interstitial = Host.Ads.Display.CreateInterstitial(kelvoInter);
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.LoadAd(AdRequest.Default);
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        RequestInterstitial();
        Log.Write("HandleAdClosed event received");
    }

    /// <summary>The display ad service's interstitial, when one is loaded.</summary>
    public void ShowInter()
    {
        Request(nameof(ShowInter));
        if (!interstitial!.IsLoaded()) return;
        Log.Write("fgkohljkhjkh   Showinggggggggg inyttterrr");
        interstitial.Show();
    }

    /// <summary>The display ad service's rewarded advert, when loaded; it pays nothing.</summary>
    public void Showkelvorewarded()
    {
        Request(nameof(Showkelvorewarded));
        if (rewardedAd!.IsLoaded()) rewardedAd.Show();
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) =>
        _log!.Write("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        _log!.Write("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) =>
        _log!.Write("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        _log!.Write("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args) =>
        _log!.Write("HandleRewardedAdClosed event received");

    public void HandleUserEarnedReward(object? sender, Reward args) =>
        _log!.Write("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);

    public void showbanner()
    {
        Request(nameof(showbanner));
        Log.Write("sghowinggg");
        RequestBanner();
    }

    public void showbanner2()
    {
        Request(nameof(showbanner2));
        Log.Write("sghowinggg");
        RequestBanner2();
    }

    public void showbanner3()
    {
        Request(nameof(showbanner3));
        Log.Write("sghowinggg");
        RequestBanner3();
    }

    // Each show builds a fresh view; one already in the slot is not destroyed, only forgotten.
    private void RequestBanner() => bannerView = NewBanner(AdSize.Banner, AdPosition.Top);

    private void RequestBanner2() => bannerView2 = NewBanner(AdSize.MediumRectangle, AdPosition.BottomLeft);

    private void RequestBanner3() => bannerView3 = NewBanner(AdSize.MediumRectangle, AdPosition.BottomLeft);

    private IBannerView NewBanner(AdSize size, AdPosition position)
    {
        var view = Host.Ads.Display.CreateBanner(kelvobanner, size, position);
        view.LoadAd(AdRequest.Default);
        return view;
    }

    // A hide destroys the view in the slot and leaves the handle as it is; an empty slot is left alone.
    public void hidebannder()
    {
        Request(nameof(hidebannder));
        bannerView?.Destroy();
    }

    public void hidebannder2()
    {
        Request(nameof(hidebannder2));
        bannerView2?.Destroy();
    }

    public void hidebannder3()
    {
        Request(nameof(hidebannder3));
        bannerView3?.Destroy();
    }

    /// <summary>The video interstitial, when the service's default placement is ready.</summary>
    public void ShowInterstitialAd()
    {
        Request(nameof(ShowInterstitialAd));
        var video = Host.Ads.Video;
        if (video.IsReady()) video.Show(InterstitialPlacement);
        else Log.Write("Interstitial ad not ready at the moment! Please try again later!");
    }

    /// <summary>The rewarded video, when its placement is ready.</summary>
    public void ShowRewardedVideo()
    {
        Request(nameof(ShowRewardedVideo));
        var video = Host.Ads.Video;
        if (video.IsReady(mySurfacingId)) video.Show(mySurfacingId);
        else Log.Write("Rewarded video is not ready at the moment! Please try again later!");
    }

    public void OnVideoReady(string placementId) { }

    public void OnVideoError(string message) { }

    public void OnVideoStart(string placementId) { }

    /// <summary>The payment: a finished video of either placement pays every reward flag that is exactly 1, cash first.</summary>
    public void OnVideoFinish(string placementId, ShowResult result)
    {
        if (result != ShowResult.Finished)
        {
            if (result == ShowResult.Failed) Log.Write("The ad did not finish due to an error.");
            // The reload panel's count stopped for this video; unpaid, the player must still be able to go on.
            if (placementId == mySurfacingId) ClassInstance.Live(Play.countdownreload.instance)?.Unpaid();
            return;
        }
        Log.Write("inside adsmge");
        var prefs = Host.Prefs;
        if (prefs.ReadInt("cashforgun") == 1)
        {
            Log.Write("inside adsmge1");
            prefs.WriteInt("TotalCash", Cash.Plus(prefs.ReadInt("TotalCash"), 1500));
            prefs.WriteInt("cashforgun", 0);
        }
        if (prefs.ReadInt("getbullets") != 1) return;
        Log.Write("inside adsmge2");
        prefs.WriteInt("getbullets", 0);
        var set = ClassInstance.Live(WeaponSet.Instance) ?? throw new InvalidOperationException("there is no kit weapon set to refill");
        var manager = ClassInstance.Live(GameManager.Instance) ?? throw new InvalidOperationException("there is no game manager");
        set.Weapons[manager.activegun].Reserve = 20;
        manager.reloadpanal!.SetActive(false);
        Log.Write("Give ammo");
    }
}
