namespace ShootingRange.Platform.Rendering;

/// <summary>Graphics quality levels 0 (cheapest) to 5 (finest), and what each makes the renderer do.</summary>
public sealed class QualitySettings
{
    public const int Lowest = 0;
    public const int Highest = 5;

    private static readonly float[] Scales = [0.5f, 0.6f, 0.75f, 0.85f, 1f, 1f];
    private static readonly float[] FogScales = [0.45f, 0.55f, 0.7f, 0.85f, 1f, 1.15f];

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
    public bool Shadows => _level >= 3;

    /// <summary>Scales how far one sees before the fog closes in.</summary>
    public float FogScale => FogScales[_level];

    /// <summary>Muzzle flashes, sparks and bursts.</summary>
    public bool Effects => _level >= 2;

    /// <summary>Smooth texture filtering and the finer sky.</summary>
    public bool FineDetail => _level >= 4;
}
