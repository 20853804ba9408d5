namespace ShootingRange.Platform.Rendering;

/// <summary>Textures the renderer makes in code, tinted by the material colour.</summary>
public enum ProceduralTexture
{
    None,
    Checker,
    Wood,
    Noise,
    Stripes,
    Bricks,
    Sand,
    Grass,
}
