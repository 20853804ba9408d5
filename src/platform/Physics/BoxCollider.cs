/*
 * Makes a single box shape from the size multiplied by the world scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ShootingRange.Platform.Physics;

/// <summary>A box collider of a given size.</summary>
public sealed class BoxCollider : Collider
{
    [Content.Positive] public Vector3 Size = Vector3.One;

    internal override bool SizeIsFinite => base.SizeIsFinite && IsFinite(Size);

    internal override (Vector4 Numbers, object? Source) ShapeFields => (new Vector4(Size, 0), null);

    internal override void CreateShapes(Vector3 scale, bool convexOnly, List<RigidBodyShape> into)
    {
        // A mirrored scale still gives positive edges, and a zero edge becomes 0.001: size (2, 0,
        // 1) at scale (-1, 1, 1) makes (2, 0.001, 1).
        var s = Vector3.Abs(Size * scale);
        into.Add(new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f)));
    }
}
