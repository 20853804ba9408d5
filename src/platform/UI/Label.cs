using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>A text label: text, colour, size in reference units, alignment; centred vertically in its rectangle.</summary>
public sealed class Label : Component
{
    public string Text = "";

    public Color Color = Color.White;

    public float FontSize = 28;

    public TextAlign Align = TextAlign.Left;

    /// <summary>A dark drop shadow keeps text readable over a bright range.</summary>
    public bool Shadow = true;
}
