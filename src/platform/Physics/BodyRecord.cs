using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Physics;

/// <summary>One body in the physics world: a rigid-body component's, or the static body of a collider with none above it.</summary>
internal sealed class BodyRecord
{
    public required SceneObject Owner;
    public RigidBody? Component;
    public Collider? StaticCollider;
    public Jitter2.Dynamics.RigidBody? Native;

    /// <summary>
    /// The native body while the object is switched off: kept static and without shapes rather than
    /// destroyed, so switching it back on (a pooled chunk) makes nothing new.
    /// </summary>
    public Jitter2.Dynamics.RigidBody? Parked;

    /// <summary>Set once its native body was made ahead of need, switched off from the start.</summary>
    public bool Prepared;
    public readonly List<Collider> Colliders = new();
    public long SyncedStamp;
    public Vector3 PreviousPosition;
    public float SmallestExtent = 0.05f;

    // The native body sits at the centre of mass, this far from the object's origin in the object's axes.
    public Vector3 MassOffset;

    // What was last applied to the native body, so field changes made by game code are picked up.
    public bool AppliedGravity;
    public bool AppliedKinematic;
    public float AppliedMass;
    public bool AppliedContinuous;

    // Set while the body is kept out of the world for a pose or size that is not finite; retried once its object moves.
    public bool Refused;
    public long RefusedStamp;

    public bool IsStatic => Component is null;

    public bool ShouldBeInWorld => !Owner.IsDestroyed && Owner.ActiveInHierarchy && (Component is null || !Component.IsDestroyed);
}
