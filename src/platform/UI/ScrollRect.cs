using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>
/// A viewport that clips its children and scrolls them up and down: by the mouse wheel over it, or by a
/// drag that starts on it (a drag cancels the press of a button it began on).
/// </summary>
public sealed class ScrollRect : Component
{
    /// <summary>How far the children are scrolled up, in reference units, kept from 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset;

    /// <summary>Reference units scrolled by one notch of the wheel.</summary>
    public float WheelStep = 80;

    public Color Bar = new(1, 1, 1, 0.35f);

    /// <summary>How far the children reach below the viewport, in reference units (from the last layout).</summary>
    public float MaxOffset { get; internal set; }

    /// <summary>Scrolls by reference units, staying inside the children.</summary>
    public void ScrollBy(float units) => Offset = Math.Clamp(Offset + units, 0, MaxOffset);
}
