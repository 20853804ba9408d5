using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>
/// A picture or coloured panel. Disabling it hides it (its object and children stay). The fill amount,
/// kept between 0 and 1, shows part of it for bars. An enabled image takes pointer input unless told not to.
/// </summary>
public sealed class Image : Component
{
    private float _fill = 1;

    public UiSprite Sprite;

    public Color Color = Color.White;

    public FillMethod Fill;

    /// <summary>For the crosshair: how far from its centre the lines start, in reference units, so the aim point stays clear.</summary>
    public float Gap = 6;

    /// <summary>For the arrow: the way it points, in degrees clockwise from the right of the window.</summary>
    public float Angle;

    /// <summary>Whether the image catches presses (and so blocks what lies under it).</summary>
    public bool RaycastTarget = true;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
}
