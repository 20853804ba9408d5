namespace ShootingRange.Platform.Ads;

/// <summary>What a display advert is loaded with; the game only ever sends the default, which carries no options.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Default = new();
}
