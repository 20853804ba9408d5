using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle: anchors (0..1, top-left origin) pick a point or
/// a stretch of the parent, the pivot and position place it, and the size adds to the stretch.
/// An element without one fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors, in reference units (y down).</summary>
    public Vector2 Position;

    /// <summary>Size in reference units, added to the anchors' stretch.</summary>
    public Vector2 Size = new(100, 40);

    /// <summary>Lays the element out in a parent rectangle given in window pixels.</summary>
    public UiBox Place(UiBox parent, float scale)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + Size * scale;
        var pivot = aMin + (aMax - aMin) * Pivot + Position * scale;
        var min = pivot - size * Pivot;
        return new UiBox(min, size);
    }
}

/// <summary>A laid-out rectangle in window pixels, top-left origin.</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size / 2;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;
}
