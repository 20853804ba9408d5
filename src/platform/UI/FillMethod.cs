namespace ShootingRange.Platform.UI;

/// <summary>How an image shows only part of itself by its fill amount (bars and timers).</summary>
public enum FillMethod
{
    None,
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
    Radial,
}
