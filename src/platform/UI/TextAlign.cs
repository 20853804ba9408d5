namespace ShootingRange.Platform.UI;

/// <summary>How a label's text sits in its rectangle, across.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
