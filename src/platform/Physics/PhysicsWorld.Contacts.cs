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

    private static bool IsDebris(Collider c) => c.Record?.Component is { Debris: true };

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
        if (a.IsTrigger || b.IsTrigger || IsDebris(a) || IsDebris(b)) return;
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

    private enum Callback : byte { Trigger, Contact, Tap }

    private void SendTrigger(Collider self, Collider other) => ToCollider(self, Callback.Trigger, other, default);

    private void SendContact(Contact contact) => ToCollider(contact.Self, Callback.Contact, null, contact);

    /// <summary>A collider's object hears about it, and so does its body's object when that is another (a compound part).</summary>
    private void ToCollider(Collider self, Callback kind, Collider? other, in Contact contact)
    {
        var obj = self.Owner;
        Deliver(obj, kind, other, contact);
        var bodyOwner = self.Record?.Component?.Owner;
        if (bodyOwner is not null && bodyOwner != obj) Deliver(bodyOwner, kind, other, contact);
    }

    /// <summary>
    /// Calls one physics callback on every created component of an object that overrides it; each fault is
    /// logged and the rest go on. Disabling a component stops its per-frame step only: it still hears
    /// triggers and contacts (a hit, stopped walker still leaves at the end of its path). Taps need it enabled.
    /// </summary>
    private void Deliver(SceneObject obj, Callback kind, Collider? other, in Contact contact)
    {
        if (obj.IsDestroyed) return;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created || c.IsDestroyed || (kind == Callback.Tap && !c.Enabled)) continue;
            var info = ComponentTypeInfo.Of(c.GetType());
            try
            {
                switch (kind)
                {
                    case Callback.Trigger: if (info.HasTriggerEnter) c.CallTriggerEnter(other!); break;
                    case Callback.Contact: if (info.HasContact) c.CallContact(contact); break;
                    default: if (info.HasTap) c.CallTap(); break;
                }
            }
            catch (Exception ex)
            {
                _host.Fault(c, kind switch { Callback.Trigger => "OnTriggerEnter", Callback.Contact => "OnContact", _ => "OnTap" }, ex);
            }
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
            // Debris rests on the scenery and nothing else.
            var a = world.ColliderOf(shapeA);
            var b = world.ColliderOf(shapeB);
            if (a is not null && IsDebris(a) && b?.AttachedBody is not null) return false;
            if (b is not null && IsDebris(b) && a?.AttachedBody is not null) return false;
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }

        private bool Solid(RigidBodyShape shape)
        {
            var c = world.ColliderOf(shape);
            return c is null || (c.IsLive && !c.IsTrigger);
        }
    }
}
