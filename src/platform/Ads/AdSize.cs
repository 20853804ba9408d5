namespace ShootingRange.Platform.Ads;

/// <summary>A banner's size in UI reference units (the 1280×720 canvas).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    public static readonly AdSize MediumRectangle = new(300, 250);
}
