using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>
/// The root of a user interface: its elements are laid out in a reference resolution that is scaled to
/// fit the window. Canvases with a higher sort order are drawn over, and take input before, lower ones.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);

    public int SortOrder;

    /// <summary>Pixels per reference unit in the current window.</summary>
    public float Scale { get; internal set; } = 1;
}
