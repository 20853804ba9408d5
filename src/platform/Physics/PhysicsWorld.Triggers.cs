using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ShootingRange.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter has no triggers: after each step every live trigger asks the tree what overlaps it, an exact
    // test confirms, and a pair that overlaps now but did not last step is an entry. Fast bodies also
    // cast a ray along the path of the step, so a shot that jumps clean through a thin volume still enters it.
    private HashSet<ulong> _overlapsNow = new();
    private HashSet<ulong> _overlapsBefore = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly DynamicTree.RayCastFilterPre _sweepPre;
    private readonly DynamicTree.RayCastFilterPost _sweepPost;
    private BodyRecord? _sweeping;
    private Collider? _sweepSensor;

    private void DetectTriggers()
    {
        (_overlapsBefore, _overlapsNow) = (_overlapsNow, _overlapsBefore);
        _overlapsNow.Clear();
        var tree = _world!.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.IsTrigger || !t.IsLive || t.Record?.Native is null) continue;
            for (int s = 0; s < t.Shapes.Count; s++)
            {
                var shape = t.Shapes[s];
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape otherShape || otherShape == shape) continue;
                    if (!_byShape.TryGetValue(otherShape, out var other) || !CanPair(t, other)) continue;
                    if (Overlaps(shape, t.Record!, otherShape, other.Record!)) Overlap(t, other);
                }
            }
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var r = _bodies[i];
            var n = r.Native;
            if (n is null || r.IsStatic || !n.IsActive || r.Component!.Debris) continue;
            Vector3 now = n.Position;
            var path = now - r.PreviousPosition;
            // Only a body that moved more than half its smallest size in one step can skip past a volume.
            if (path.LengthSquared() <= 0.25f * r.SmallestExtent * r.SmallestExtent) continue;
            var sensor = Sensor(r);
            if (sensor is null) continue;
            _sweeping = r;
            _sweepSensor = sensor;
            tree.RayCast(r.PreviousPosition, path, 1f, _sweepPre, _sweepPost, out _, out _, out _);
            _sweeping = null;
            _sweepSensor = null;
        }
    }

    private static bool CanPair(Collider a, Collider b) =>
        b.IsLive && a.Record != b.Record && !(a.Record!.IsStatic && b.Record!.IsStatic) && !IsDebris(a) && !IsDebris(b);

    private static bool Overlaps(RigidBodyShape a, BodyRecord ra, RigidBodyShape b, BodyRecord rb)
    {
        var na = ra.Native!;
        var nb = rb.Native!;
        JQuaternion qa = na.Orientation, qb = nb.Orientation;
        JVector pa = na.Position, pb = nb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>The collider of a moving body that senses what it passes: its first live trigger, else its first live collider.</summary>
    private static Collider? Sensor(BodyRecord r)
    {
        Collider? first = null;
        for (int i = 0; i < r.Colliders.Count; i++)
        {
            var c = r.Colliders[i];
            if (!c.IsLive) continue;
            if (c.IsTrigger) return c;
            first ??= c;
        }
        return first;
    }

    private bool SweepPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape, out var c)) return false;
        return c.Record != _sweeping && c.IsLive && !IsDebris(c) && (c.IsTrigger || _sweepSensor!.IsTrigger);
    }

    private bool SweepPost(DynamicTree.RayCastResult result)
    {
        if (result.Entity is RigidBodyShape shape && _byShape.TryGetValue(shape, out var c)) Overlap(_sweepSensor!, c);
        // Refuse every hit so the ray goes on through all the volumes on the path.
        return false;
    }

    private void Overlap(Collider a, Collider b)
    {
        ulong key = PairKey(a, b);
        if (!_overlapsNow.Add(key)) return;
        if (_overlapsBefore.Contains(key)) return;
        _events.Add(new PhysicsEvent { Kind = EventKind.Trigger, A = a, B = b });
    }
}
