namespace ShootingRange.Platform.Ads;

/// <summary>What a display rewarded advert grants once watched to its end.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
