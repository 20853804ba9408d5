using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Ads;

/// <summary>
/// The ad coordinator: play and menus ask it for adverts. Every request is accepted and returns at once;
/// until ad services are wired in, a request is only counted.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The first coordinator created; it lives across scene loads.</summary>
    public static AdsManager? Instance;

    private readonly List<string> _requests = new();

    /// <summary>Requests received so far, newest last (kept to the last 200).</summary>
    public IReadOnlyList<string> Requests => _requests;

    protected override void OnCreate()
    {
        if (ClassInstance.Keep(ref Instance, this)) Host.KeepAcrossLoads(Owner);
    }

    private void Request(string name)
    {
        if (_requests.Count >= 200) _requests.RemoveAt(0);
        _requests.Add(name);
    }

    public void ShowInterstitialAd() => Request(nameof(ShowInterstitialAd));
    public void ShowRewardedVideo() => Request(nameof(ShowRewardedVideo));
    public void ShowInter() => Request(nameof(ShowInter));
    public void Showkelvorewarded() => Request(nameof(Showkelvorewarded));
    public void showbanner() => Request(nameof(showbanner));
    public void hidebannder() => Request(nameof(hidebannder));
    public void showbanner2() => Request(nameof(showbanner2));
    public void hidebannder2() => Request(nameof(hidebannder2));
    public void showbanner3() => Request(nameof(showbanner3));
    public void hidebannder3() => Request(nameof(hidebannder3));
}
