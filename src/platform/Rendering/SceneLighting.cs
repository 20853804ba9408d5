using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Rendering;

/// <summary>A scene's sun, ambient light, sky and fog.</summary>
public sealed class SceneLighting : Component
{
    /// <summary>The direction the sunlight travels.</summary>
    public Vector3 SunDirection = new(-0.4f, -1f, -0.3f);
    public Color SunColor = new(1f, 0.95f, 0.85f);
    public Color Ambient = new(0.38f, 0.42f, 0.5f);
    public Color Sky = new(0.53f, 0.72f, 0.92f);
    public Color FogColor = new(0.7f, 0.78f, 0.86f);

    /// <summary>Distance where fog begins and where it is total, at the finest quality.</summary>
    public float FogStart = 40f;
    public float FogEnd = 180f;
}
