using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Platform.Rendering;

/// <summary>Draws a mesh of the mesh library at its object, with a colour and an optional procedural texture.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh, by name in the mesh library.</summary>
    public Mesh? Mesh;

    /// <summary>Size to scale the mesh's bounds to; zero keeps the mesh's own size. A negative part would turn the mesh inside out.</summary>
    [Content.Positive(ZeroParts = true)] public Vector3 Size;

    public Color Color = Color.White;

    public ProceduralTexture Texture;

    /// <summary>Drawn without light (muzzle flashes, sky, glowing signs).</summary>
    public bool Unlit;

    /// <summary>Leaves a soft shadow on the ground below it when shadows are on.</summary>
    public bool CastShadow = true;

    /// <summary>The renderer's cached GPU data for this component.</summary>
    public object? RenderCache { get; set; }

    /// <summary>Times it was moved elsewhere to be shown anew (a recycled mark): what the window knows of it is worked out again.</summary>
    public int Placings { get; private set; }

    public void PlacedAnew() => Placings++;

    /// <summary>The mesh as drawn: scaled to <see cref="Size"/> when one is set.</summary>
    public Mesh? SizedMesh
    {
        get
        {
            if (Mesh is null) return null;
            if (Size == Vector3.Zero) return Mesh;
            if (_sized is null || _sizedFrom != Mesh || _sizedTo != Size)
            {
                _sized = Mesh.Scaled(Size);
                _sizedFrom = Mesh;
                _sizedTo = Size;
            }
            return _sized;
        }
    }

    private Mesh? _sized, _sizedFrom;
    private Vector3 _sizedTo;
}
