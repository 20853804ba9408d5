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
    /// <summary>A tick, for what is owned or chosen.</summary>
    Check,
    /// <summary>A coin, beside cash.</summary>
    Coin,
    /// <summary>A phone with shaking lines: vibration on.</summary>
    Vibration,
    /// <summary>The phone struck through: vibration off.</summary>
    VibrationOff,
    /// <summary>An arrowhead pointing the image's way (<see cref="Image.Angle"/>), outlined so it reads on sky and sand alike.</summary>
    Arrow,
}
