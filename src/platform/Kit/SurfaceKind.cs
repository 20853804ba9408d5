namespace ShootingRange.Platform.Kit;

/// <summary>What a shot struck, as far as its dust, sparks and sound are concerned.</summary>
public enum SurfaceKind
{
    /// <summary>Nothing more telling is known: a neutral puff and tap.</summary>
    Default,
    Concrete,
    Brick,
    Wood,
    Sand,
    Metal,
    Glass,
    /// <summary>A figure's part (cloth and body).</summary>
    Figure,
}
