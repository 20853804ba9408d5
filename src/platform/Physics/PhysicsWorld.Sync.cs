using Jitter2.Dynamics;

namespace ShootingRange.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Before a step: objects that code moved carry their bodies along; changed settings apply.</summary>
    private void SyncFromObjects()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var r = _bodies[i];
            var n = r.Native;
            if (n is null) continue;
            var t = r.Owner.Transform;
            long stamp = t.ChainVersion;
            // Game code may have moved the object, or set a mass or velocity, to NaN since the last step.
            if (((stamp != r.SyncedStamp ? NotFinitePose(t) : null) ?? NotFiniteMotion(r)) is { } what)
            {
                Refuse(r, $"its {what} is not finite");
                continue;
            }
            if (!r.IsStatic && !TryApplySettings(r, force: false)) continue;
            if (stamp != r.SyncedStamp)
            {
                n.Position = NativePosition(r, t.Position, t.Rotation);
                n.Orientation = t.Rotation;
                r.SyncedStamp = stamp;
            }
            r.PreviousPosition = n.Position;
        }
    }

    /// <summary>After a step: moving bodies carry their objects along.</summary>
    private void SyncToObjects()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var r = _bodies[i];
            var n = r.Native;
            if (n is null || r.IsStatic || !n.IsActive) continue;
            if (n.MotionType == MotionType.Kinematic && n.Velocity.LengthSquared() == 0 && n.AngularVelocity.LengthSquared() == 0) continue;
            if (!Collider.IsFinite(n.Position) || !Collider.IsFinite(n.Velocity))
            {
                // A step that ran away (a force too large) leaves the object where it was.
                Refuse(r, "its motion is not finite");
                continue;
            }
            var t = r.Owner.Transform;
            var rotation = (System.Numerics.Quaternion)n.Orientation;
            t.Position = r.MassOffset == System.Numerics.Vector3.Zero ? n.Position : (System.Numerics.Vector3)n.Position - System.Numerics.Vector3.Transform(r.MassOffset, rotation);
            t.Rotation = rotation;
            r.SyncedStamp = t.ChainVersion;
        }
    }
}
