using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { Trigger, Contact }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public Vector3 RelativeVelocity;
    }

    private readonly List<PhysicsEvent> _events = new();
    private readonly HashSet<ulong> _contactPairsThisStep = new();
    private ContactFilter? _contactFilter;

    private static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    /// <summary>Jitter raises this inside its step; the callbacks wait until the step is over.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var a) || !_byShapeId.TryGetValue(data.Key.Key2, out var b)) return;
        if (a.IsTrigger || b.IsTrigger) return;
        // Both bodies may raise the same pair; report it once.
        if (!_contactPairsThisStep.Add(PairKey(a, b))) return;
        Vector3 va = a.Record?.Native?.Velocity ?? JVector.Zero;
        Vector3 vb = b.Record?.Native?.Velocity ?? JVector.Zero;
        _events.Add(new PhysicsEvent { Kind = EventKind.Contact, A = a, B = b, RelativeVelocity = va - vb });
    }

    /// <summary>Runs the callbacks a step produced, on both sides, each fault logged and the rest going on.</summary>
    private void Dispatch()
    {
        _contactPairsThisStep.Clear();
        if (_events.Count == 0) return;
        // Callbacks may start new steps of nothing, but may add events only in later steps.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Kind == EventKind.Trigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
            }
            else
            {
                SendContact(new Contact(e.A, e.B, e.RelativeVelocity));
                SendContact(new Contact(e.B, e.A, -e.RelativeVelocity));
            }
        }
        _events.Clear();
    }

    private void SendTrigger(Collider self, Collider other)
    {
        var obj = self.Owner;
        TriggerTo(obj, other);
        // The body's object hears about its parts too, as with contacts.
        var bodyOwner = self.Record?.Component?.Owner;
        if (bodyOwner is not null && bodyOwner != obj) TriggerTo(bodyOwner, other);
    }

    private void TriggerTo(SceneObject obj, Collider other)
    {
        if (obj.IsDestroyed) return;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created || !c.Enabled || c.IsDestroyed || !ComponentTypeInfo.Of(c.GetType()).HasTriggerEnter) continue;
            try { c.CallTriggerEnter(other); }
            catch (Exception ex) { _host.Fault(c, "OnTriggerEnter", ex); }
        }
    }

    private void SendContact(Contact contact)
    {
        var obj = contact.Self.Owner;
        ContactTo(obj, contact);
        var bodyOwner = contact.Self.Record?.Component?.Owner;
        if (bodyOwner is not null && bodyOwner != obj) ContactTo(bodyOwner, contact);
    }

    private void ContactTo(SceneObject obj, Contact contact)
    {
        if (obj.IsDestroyed) return;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created || !c.Enabled || c.IsDestroyed || !ComponentTypeInfo.Of(c.GetType()).HasContact) continue;
            try { c.CallContact(contact); }
            catch (Exception ex) { _host.Fault(c, "OnContact", ex); }
        }
    }

    /// <summary>
    /// Triggers and disabled colliders never push: their pairs are dropped before Jitter makes contacts.
    /// Everything else goes on to Jitter's own filter, which smooths contacts on triangle-mesh edges.
    /// This runs for every touching pair every step (a broad-phase filter would see a pair only once,
    /// and miss a trigger that later turns solid while it overlaps).
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!Solid(shapeA) || !Solid(shapeB)) return false;
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }

        private bool Solid(RigidBodyShape shape)
        {
            var c = world.ColliderOf(shape);
            return c is null || (c.IsLive && !c.IsTrigger);
        }
    }
}
