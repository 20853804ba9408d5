/*
 * Makes a single capsule shape from the radius, whole height and world scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ShootingRange.Platform.Physics;

/// <summary>A capsule collider standing along its object's Y axis; height counts the round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    [Content.Positive] public float Radius = 0.5f;
    [Content.Positive] public float Height = 2f;

    internal override bool SizeIsFinite => base.SizeIsFinite && float.IsFinite(Radius) && float.IsFinite(Height);

    internal override (Vector4 Numbers, object? Source) ShapeFields => (new Vector4(Radius, Height, 0, 0), null);

    internal override void CreateShapes(Vector3 scale, bool convexOnly, List<RigidBodyShape> into)
    {
        // The cross-section stays round, so the larger of the X and Z scales sets it.
        float r = MathF.Max(Radius * MaxAbs(scale.X, scale.Z), 1e-3f);
        float h = Height * MathF.Abs(scale.Y);
        // The shape takes the straight part's length: radius 0.5 and height 2 leave 1, while a
        // height under twice the radius leaves 0, a sphere.
        into.Add(new CapsuleShape(r, MathF.Max(0, h - 2 * r)));
    }
}
