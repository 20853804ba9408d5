namespace ShootingRange.Platform.UI;

/// <summary>Pictures the renderer draws in code for images.</summary>
public enum UiSprite
{
    /// <summary>A plain rectangle of the colour.</summary>
    None,
    Rounded,
    Circle,
    Ring,
    Crosshair,
    HitMarker,
    Lock,
    Star,
    Vignette,
    Bullet,
    Gradient,
    Scope,
}
