using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _raycastPre;
    private readonly DynamicTree.RayCastFilterPost _raycastPost;
    private SceneObject? _rayIgnore;
    private bool _rayTriggers;
    private readonly List<(Vector3 Origin, Vector3 Direction)> _taps = new();

    /// <summary>
    /// The nearest live collider along a ray, skipping triggers unless asked, and skipping the colliders
    /// of <paramref name="ignore"/> and everything under it (the shooter).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, SceneObject? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        Flush();
        if (_world is null) return false;
        var dir = Vector3.Normalize(direction);
        _rayIgnore = ignore;
        _rayTriggers = hitTriggers;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _raycastPre, _raycastPost, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape, out var c)) return false;
        hit = new RaycastHit(c, origin + dir * lambda, normal, lambda);
        return true;
    }

    private bool RaycastPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape, out var c) || !c.IsLive) return false;
        if ((c.IsTrigger && !_rayTriggers) || IsDebris(c)) return false;
        if (_rayIgnore is not null && (c.Owner == _rayIgnore || c.Owner.Transform.IsChildOf(_rayIgnore.Transform))) return false;
        return true;
    }

    private bool RaycastPost(DynamicTree.RayCastResult result) => true;

    /// <summary>Every moving body whose position lies within a sphere (explosions push them).</summary>
    public void OverlapSphere(Vector3 center, float radius, List<RigidBody> results)
    {
        results.Clear();
        Flush();
        float r2 = radius * radius;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Component is null || b.Native is null) continue;
            if (Vector3.DistanceSquared(b.Native.Position, center) <= r2) results.Add(b.Component);
        }
    }

    /// <summary>A pointer press along this ray: the object whose collider it hits first gets its tap callback in this frame's tap stage.</summary>
    public void RequestTap(Vector3 origin, Vector3 direction) => _taps.Add((origin, direction));

    /// <summary>Step 5 of the frame, before UI presses: taps on objects.</summary>
    internal void RunTaps()
    {
        if (_taps.Count == 0) return;
        for (int i = 0; i < _taps.Count; i++)
        {
            var (origin, direction) = _taps[i];
            if (!Raycast(origin, direction, 1000f, out var hit, hitTriggers: true)) continue;
            Deliver(hit.Object, Callback.Tap, null, default);
        }
        _taps.Clear();
    }
}
