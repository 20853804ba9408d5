namespace ShootingRange.Platform.Ads;

/// <summary>Why a display advert did not load or show.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
