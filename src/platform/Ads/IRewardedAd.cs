namespace ShootingRange.Platform.Ads;

/// <summary>A full-screen display advert that grants a reward when watched to its end.</summary>
public interface IRewardedAd : IInterstitialAd
{
    event EventHandler<Reward>? OnUserEarnedReward;
}
