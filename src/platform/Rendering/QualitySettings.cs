namespace ShootingRange.Platform.Rendering;

/// <summary>Graphics quality levels 0 (cheapest) to 5 (finest), and what each makes the renderer do.</summary>
public sealed class QualitySettings
{
    public const int Lowest = 0;
    public const int Highest = 5;

    // Measured under a software rasteriser, a picture drawn smaller and stretched back costs more than
    // it saves (the stretch is a textured pass over every pixel), so every level draws at full size
    // and the cheap levels save on texture lookups, shadows and effects instead.
    private static readonly float[] Scales = [1f, 1f, 1f, 1f, 1f, 1f];
    // Bilinear from the nearest mipmap looks the same as trilinear on these textures (0.02% of pixels
    // differ) and costs a sixth less, so it is the default; trilinear is for the two levels above it.
    // The rasteriser's choice of a mipmap for each pixel costs as much as the bilinear lookup, so the
    // low level takes the nearest texel of the full-size texture: the cheapest lookup there is.
    private static readonly TextureFiltering[] Filters =
        [TextureFiltering.Off, TextureFiltering.NearestNoMipmaps, TextureFiltering.BilinearNoMipmaps, TextureFiltering.Bilinear, TextureFiltering.Trilinear, TextureFiltering.Trilinear];
    private static readonly float[] FogScales = [0.45f, 0.55f, 0.7f, 0.85f, 1f, 1.15f];

    // Shots still raise dust at the cheap levels, only thinner: a hit that answers with nothing reads as a miss.
    private static readonly float[] ParticleShares = [0.3f, 0.45f, 0.7f, 1f, 1f, 1f];

    private int _level = 3;

    /// <summary>The current level, kept from 0 to 5.</summary>
    public int Level
    {
        get => _level;
        set => _level = Math.Clamp(value, Lowest, Highest);
    }

    /// <summary>Names shown on the settings screen.</summary>
    public static readonly string[] Names = ["Lowest", "Low", "Medium", "High", "Higher", "Ultra"];

    /// <summary>Fraction of the window's resolution the 3D scene is drawn at.</summary>
    public float RenderScale => Scales[_level];

    /// <summary>Soft shadows under objects.</summary>
    public bool Shadows => _level >= 2;

    /// <summary>Scales how far one sees before the fog closes in.</summary>
    public float FogScale => FogScales[_level];

    /// <summary>Muzzle flashes, sparks and bursts.</summary>
    public bool Effects => _level >= 2;

    /// <summary>Share of each burst of particles raised: fewer at the cheap levels.</summary>
    public float ParticleShare => ParticleShares[_level];

    /// <summary>Light and fog worked out for every pixel rather than every corner: smoother on round things, and dearer.</summary>
    public bool FineDetail => _level >= 5;

    /// <summary>How surface textures are looked up; off leaves plain colours, the cheapest picture.</summary>
    public TextureFiltering Textures => Filters[_level];
}

/// <summary>How the renderer samples surface textures, cheapest first.</summary>
public enum TextureFiltering
{
    Off,
    /// <summary>The nearest texel of the full-size texture: blocky up close, grainy far off.</summary>
    NearestNoMipmaps,
    /// <summary>Four texels of the full-size texture: smooth up close, grainy far off.</summary>
    BilinearNoMipmaps,
    /// <summary>Four texels of the nearest mipmap.</summary>
    Bilinear,
    /// <summary>Four texels from each of the two nearest mipmaps.</summary>
    Trilinear,
}
