using System.Numerics;
using Jitter2.Collision.Shapes;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Physics;

/// <summary>
/// A shape of an object for collisions, triggers and ray casts. It belongs to the nearest body on its
/// object or above it; with none, it is static. Disabled colliders neither collide nor get hit.
/// </summary>
public abstract class Collider : Component
{
    private static int _ids;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape inside its object, in the object's own axes (before scale).</summary>
    public Vector3 Center;

    internal readonly int Id = Interlocked.Increment(ref _ids);
    internal BodyRecord? Record;
    internal readonly List<RigidBodyShape> Shapes = new();

    // The shapes of a collider whose body was taken out of the world, and what they were made for: a body
    // that comes back unchanged takes them again instead of building new ones (a hull is costly to make).
    internal readonly List<RigidBodyShape> Spare = new();
    internal ShapeKey SpareKey;
    internal bool WasLive = true;
    internal bool WasTrigger;
    internal bool Refused;

    protected override void OnCreate() => Host.Physics.Add(this);

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody => Record?.Component;

    /// <summary>True when the collider takes part in physics now: enabled, on an active, live object.</summary>
    public bool IsLive => Enabled && Owner is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>False when a size or offset is NaN or infinite, which the physics library cannot take.</summary>
    internal virtual bool SizeIsFinite => IsFinite(Center);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The collider's own fields that its shapes depend on, besides its place and scale.</summary>
    internal virtual (Vector4 Numbers, object? Source) ShapeFields => default;

    /// <summary>Makes the physics shapes of this collider at a world scale; moving bodies get convex shapes.</summary>
    internal abstract void CreateShapes(Vector3 scale, bool convexOnly, List<RigidBodyShape> into);

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>What a collider's shapes were made from; equal keys make equal shapes.</summary>
internal readonly record struct ShapeKey(Vector3 Scale, bool Convex, Vector3 Position, Quaternion Rotation, Vector4 Numbers, object? Source);
