using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Physics;

/// <summary>
/// A body the physics moves. Its object follows the body, and code that moves the object moves the body.
/// Colliders on the object and on descendants without a body of their own make up its shape.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms.</summary>
    [Content.Positive] public float Mass = 1f;

    /// <summary>Whether gravity pulls the body; may be changed at any time.</summary>
    public bool UseGravity = true;

    /// <summary>A kinematic body is moved only by code and stops dead when it becomes kinematic.</summary>
    public bool IsKinematic;

    /// <summary>Continuous collision against solid colliders, for fast movers.</summary>
    public bool Continuous;

    /// <summary>
    /// A loose bit of show (a spent case): it bounces on static colliders only, never touches another body,
    /// is passed by rays and triggers, and reports no contact, so it can change nothing in play.
    /// </summary>
    public bool Debris;

    /// <summary>Keeps the body upright: forces never turn it (the player's capsule).</summary>
    public bool FreezeRotation;

    /// <summary>
    /// Where the body's mass sits, in its object's own axes (before scale); read when the body enters the
    /// world. The object's origin by default, which for a figure standing on its feet makes a weeble that
    /// nothing can topple: such a body says where its middle is.
    /// </summary>
    public Vector3 CenterOfMass;

    /// <summary>Fraction of velocity lost per second, linear and angular.</summary>
    public float LinearDamping;
    public float AngularDamping = 0.05f;

    internal BodyRecord? Record;
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularVelocity;
    internal bool HasPendingVelocity;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    protected override void OnCreate() => Host.Physics.Add(this);

    private Jitter2.Dynamics.RigidBody? Native => Record?.Native;

    /// <summary>Linear velocity in world space.</summary>
    public Vector3 Velocity
    {
        get => Native is { } n ? (Vector3)n.Velocity : PendingVelocity;
        set
        {
            if (Native is { } n)
            {
                if (n.MotionType == Jitter2.Dynamics.MotionType.Static) return;
                n.Velocity = value;
                n.SetActivationState(true);
            }
            else
            {
                PendingVelocity = value;
                HasPendingVelocity = true;
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is { } n ? (Vector3)n.AngularVelocity : PendingAngularVelocity;
        set
        {
            if (Native is { } n)
            {
                n.AngularVelocity = value;
                n.SetActivationState(true);
            }
            else
            {
                PendingAngularVelocity = value;
                HasPendingVelocity = true;
            }
        }
    }

    /// <summary>True while the body is in the physics world (its object active and not destroyed).</summary>
    public bool InWorld => Native is not null;

    /// <summary>A world-space force, acting over the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Native is { } n)
        {
            Jitter2.LinearMath.JVector f = force;
            n.AddForce(f, true);
        }
        else PendingForce += force;
    }

    /// <summary>A force given in the body's own axes, acting over the next physics step.</summary>
    public void AddRelativeForce(Vector3 force) => AddForce(Vector3.Transform(force, CurrentRotation));

    /// <summary>A world-space torque, acting over the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Native is { } n)
        {
            n.Torque += (Jitter2.LinearMath.JVector)torque;
            n.SetActivationState(true);
        }
        else PendingTorque += torque;
    }

    /// <summary>A torque given in the body's own axes, acting over the next physics step.</summary>
    public void AddRelativeTorque(Vector3 torque) => AddTorque(Vector3.Transform(torque, CurrentRotation));

    private Quaternion CurrentRotation => Native is { } n ? (Quaternion)n.Orientation : Transform.Rotation;
}
