/*
 * Builds one physics sphere from a radius and the scale passed in.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ShootingRange.Platform.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    [Content.Positive] public float Radius = 0.5f;

    internal override bool SizeIsFinite => base.SizeIsFinite && float.IsFinite(Radius);

    internal override (Vector4 Numbers, object? Source) ShapeFields => (new Vector4(Radius, 0, 0, 0), null);

    internal override void CreateShapes(Vector3 scale, bool convexOnly, List<RigidBodyShape> into)
    {
        // A sphere cannot stretch, so the largest absolute axis wins: scale (1, -3, 2) turns
        // radius 0.5 into 1.5.
        float k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // The floor keeps the radius above zero when the scale is zero.
        into.Add(new SphereShape(MathF.Max(Radius * k, 1e-3f)));
    }
}
