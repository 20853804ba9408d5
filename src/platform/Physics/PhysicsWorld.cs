using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Physics;

/// <summary>
/// The scene's physics on Jitter2: fixed steps of 0.02 s of game time (at most a few a frame, none while
/// paused), bodies kept in step with their objects both ways, triggers and contacts reported after each step.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Game seconds per physics step.</summary>
    public const float StepSeconds = 0.02f;

    /// <summary>Steps a single frame may run; a longer stall is let go rather than caught up.</summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>
    /// How long a moving body must stay nearly still before it sleeps. Jitter's own second keeps a
    /// shattered pile awake (and costly) well past the moment it looks settled.
    /// </summary>
    public static readonly TimeSpan SleepAfter = TimeSpan.FromSeconds(0.4);

    /// <summary>Turning (rad/s) and speed (m/s) below which a body counts as nearly still: a chunk rocking on its edge.</summary>
    public static readonly (float Angular, float Linear) SleepBelow = (0.8f, 0.25f);

    private readonly Host _host;
    private World? _world;
    private double _accumulator;
    private readonly List<BodyRecord> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly Dictionary<RigidBodyShape, Collider> _byShape = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private readonly Action<Arbiter> _onBeginCollide;

    internal PhysicsWorld(Host host)
    {
        _host = host;
        _onBeginCollide = OnBeginCollide;
        _raycastPre = RaycastPre;
        _raycastPost = RaycastPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        host.ObjectDestroyed += OnObjectDestroyed;
    }

    /// <summary>Downward pull in metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Bodies at rest go to sleep and cost nothing until something wakes them.</summary>
    public bool AllowSleep
    {
        get => _allowSleep;
        set
        {
            _allowSleep = value;
            if (_world is not null) _world.AllowDeactivation = value;
        }
    }

    private bool _allowSleep = true;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the physics world now, static ones included.</summary>
    public int BodyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _bodies.Count; i++) if (_bodies[i].Native is not null) n++;
            return n;
        }
    }

    /// <summary>
    /// Real seconds of catch-up steps a frame may spend (0: no limit). After a hitch, steps that would
    /// run past it are dropped rather than owed, so one slow frame does not make the next one slower.
    /// Only the first step of a frame always runs; leave it at 0 for repeatable runs.
    /// </summary>
    public double CatchUpBudgetSeconds { get; set; }

    /// <summary>Steps on Jitter's worker threads; off by default, since a threaded step is not repeatable.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Moving bodies that are awake now (a settled pile has none).</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i].Native is { IsActive: true, MotionType: MotionType.Dynamic }) n++;
            return n;
        }
    }

    /// <summary>Seconds the physics took in the last frame, for the frame report.</summary>
    public double LastFrameSeconds { get; private set; }

    private World World
    {
        get
        {
            if (_world is not null) return _world;
            // Made on first use: a host without bodies never pays for a physics world.
            var w = new World
            {
                SolveMode = SolveMode.Deterministic,
                Gravity = Gravity,
                AllowDeactivation = _allowSleep,
            };
            _contactFilter = new ContactFilter(this, w.NarrowPhaseFilter);
            w.NarrowPhaseFilter = _contactFilter;
            _world = w;
            return w;
        }
    }

    internal void Add(RigidBody body) => _pendingBodies.Add(body);

    internal void Add(Collider collider) => _pendingColliders.Add(collider);

    internal Collider? ColliderOf(RigidBodyShape shape) => _byShape.TryGetValue(shape, out var c) ? c : null;

    /// <summary>A frame that runs no physics at all (suspended behind an advert) took none of its time.</summary>
    internal void SkipFrame() => LastFrameSeconds = 0;

    /// <summary>Step 4 of the frame: as many fixed steps as the frame's game time calls for.</summary>
    internal void Advance(float gameSeconds)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (gameSeconds > 0)
        {
            _accumulator += gameSeconds;
            int steps = 0;
            // A hair of slack so 0.02 s frames step once each despite rounding.
            while (_accumulator >= StepSeconds - 1e-6 && steps < MaxStepsPerFrame)
            {
                if (steps > 0 && CatchUpBudgetSeconds > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds > CatchUpBudgetSeconds)
                {
                    _accumulator = 0;
                    break;
                }
                StepOnce();
                _accumulator -= StepSeconds;
                steps++;
            }
            if (_accumulator > StepSeconds) _accumulator = 0;
        }
        LastFrameSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private void StepOnce()
    {
        Flush();
        if (_world is null || _bodies.Count == 0)
        {
            StepCount++;
            return;
        }
        SyncFromObjects();
        _world.Gravity = Gravity;
        _world.Step(StepSeconds, multiThread: MultiThreaded);
        StepCount++;
        SyncToObjects();
        DetectTriggers();
        Dispatch();
    }

    /// <summary>Brings new bodies and colliders into the world and takes out those whose objects were deactivated.</summary>
    internal void Flush()
    {
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                var body = _pendingBodies[i];
                if (body.Record is not null || body.IsDestroyed) continue;
                var record = new BodyRecord { Owner = body.Owner, Component = body };
                body.Record = record;
                _bodies.Add(record);
            }
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                if (c.Record is not null || c.IsDestroyed) continue;
                _colliders.Add(c);
                var body = c.Owner.GetComponentInParent<RigidBody>();
                if (body?.Record is { } record)
                {
                    record.Colliders.Add(c);
                    c.Record = record;
                    if (record.Native is not null) Rebuild(record);
                }
                else
                {
                    var own = new BodyRecord { Owner = c.Owner, StaticCollider = c };
                    own.Colliders.Add(c);
                    c.Record = own;
                    _bodies.Add(own);
                }
            }
            _pendingColliders.Clear();
        }
        bool prepared = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var r = _bodies[i];
            bool want = r.ShouldBeInWorld;
            if (want && r.Native is null && !(r.Refused && r.RefusedStamp == r.Owner.Transform.ChainVersion)) Rebuild(r);
            else if (!want && r.Native is not null) Park(r);
            else if (!want && r.Native is null && r.Parked is null && !r.Prepared && r.Component is { IsDestroyed: false } && !r.Owner.IsDestroyed)
            {
                Prepare(r);
                prepared = true;
            }
        }
        // Room in the shape maps for the prepared bodies' shapes, made once after preparing them, so the maps
        // grow now and not when the pieces come on.
        if (prepared)
        {
            _byShape.EnsureCapacity(_byShape.Count + _preparedShapes);
            _byShapeId.EnsureCapacity(_byShapeId.Count + _preparedShapes);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            bool live = c.IsLive;
            if (live == c.WasLive && c.IsTrigger == c.WasTrigger) continue;
            c.WasLive = live;
            c.WasTrigger = c.IsTrigger;
            WakeAround(c);
        }
    }

    /// <summary>
    /// A collider that was switched off, on, or between trigger and solid changes what rests on it;
    /// sleeping bodies nearby would never notice, so they are woken.
    /// </summary>
    private void WakeAround(Collider c)
    {
        if (_world is null) return;
        for (int s = 0; s < c.Shapes.Count; s++)
        {
            var box = c.Shapes[s].WorldBoundingBox;
            box.Min -= new JVector(0.05f);
            box.Max += new JVector(0.05f);
            _wakeCandidates.Clear();
            _world.DynamicTree.Query(_wakeCandidates, box);
            foreach (var proxy in _wakeCandidates)
                if (proxy is RigidBodyShape { RigidBody: { } body })
                {
                    // Saved contacts would keep a crate resting on a floor that is gone; they are rebuilt through the filter.
                    body.ClearContactCache();
                    if (body.MotionType != MotionType.Static) body.SetActivationState(true);
                }
        }
    }

    private readonly List<Jitter2.Collision.IDynamicTreeProxy> _wakeCandidates = new();

    /// <summary>
    /// What keeps a body out of the world: a pose, scale, size or mass that is NaN or infinite would make the
    /// physics library throw or spread NaN to everything it touches. Null when the body is fine.
    /// </summary>
    private static string? NotFinite(BodyRecord r)
    {
        if ((NotFinitePose(r.Owner.Transform) ?? NotFiniteMotion(r)) is { } what) return what;
        foreach (var c in r.Colliders)
        {
            if (c.IsDestroyed) continue;
            if (!Collider.IsFinite(c.Owner.Transform.LossyScale)) return $"scale (of '{c.Owner.Name}')";
            if (!c.SizeIsFinite) return $"size (of the {c.GetType().Name} on '{c.Owner.Name}')";
        }
        return null;
    }

    private static string? NotFinitePose(Transform t)
    {
        if (!Collider.IsFinite(t.Position)) return "position";
        var q = t.Rotation;
        return float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) ? null : "rotation";
    }

    /// <summary>Mass and velocities, which game code may set at any time.</summary>
    private static string? NotFiniteMotion(BodyRecord r)
    {
        if (r.Component is not { } b) return null;
        if (!float.IsFinite(b.Mass)) return "mass";
        if (r.Native is { } n && (!Collider.IsFinite(n.Velocity) || !Collider.IsFinite(n.AngularVelocity))) return "velocity";
        if (!Collider.IsFinite(b.PendingForce) || !Collider.IsFinite(b.PendingTorque)) return "force";
        return null;
    }

    /// <summary>Takes a body out of the world (or never lets it in) and says why, once.</summary>
    private void Refuse(BodyRecord r, string why)
    {
        if (r.Native is not null) Remove(r);
        if (!r.Refused) _host.Log.Write($"fault: physics: '{r.Owner.Path}' is left out of the physics: {why}");
        r.Refused = true;
        r.RefusedStamp = r.Owner.Transform.ChainVersion;
    }

    /// <summary>Metres a shape may measure along any axis.</summary>
    public const float MaxShapeSize = 100_000;

    private static bool TooLarge(List<RigidBodyShape> shapes)
    {
        foreach (var s in shapes)
        {
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            var size = (Vector3)(box.Max - box.Min);
            if (!(size.X <= MaxShapeSize && size.Y <= MaxShapeSize && size.Z <= MaxShapeSize)) return true;
        }
        return false;
    }

    private void LeaveOut(Collider c, string why)
    {
        if (!c.Refused) _host.Log.Write($"fault: physics: {c.GetType().Name} on '{c.Owner.Path}' is left out: {why}");
        c.Refused = true;
    }

    /// <summary>Makes (or remakes) the native body of a record with the shapes of all its colliders.</summary>
    private void Rebuild(BodyRecord r)
    {
        if (NotFinite(r) is { } what)
        {
            Refuse(r, $"its {what} is not finite");
            return;
        }
        var world = World;
        Vector3 velocity = Vector3.Zero, angular = Vector3.Zero;
        if (r.Native is { } old)
        {
            velocity = old.Velocity;
            angular = old.AngularVelocity;
            Park(r);
        }
        var t = r.Owner.Transform;
        var native = r.Parked ?? world.CreateRigidBody();
        r.Parked = null;
        native.Tag = r;
        r.MassOffset = MassOffsetOf(r);
        var bodyPosition = NativePosition(r, t.Position, t.Rotation);
        native.Position = bodyPosition;
        native.Orientation = t.Rotation;
        native.Friction = 0.6f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool convex = !r.IsStatic;
        foreach (var c in r.Colliders)
        {
            c.Shapes.Clear();
            if (c.IsDestroyed || !MakeShapes(c, t, r.MassOffset, convex, report: true)) continue;
            foreach (var shape in c.Spare) AddShape(native, c, shape, ref min, ref max);
            c.Spare.Clear();
        }
        var size = max - min;
        r.SmallestExtent = r.Colliders.Count == 0 || size.X < 0 ? 0.05f : MathF.Max(0.01f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        r.Native = native;
        r.PreviousPosition = bodyPosition;
        r.SyncedStamp = t.ChainVersion;
        if (r.IsStatic)
        {
            native.MotionType = MotionType.Static;
        }
        else
        {
            var body = r.Component!;
            native.Damping = (0, 0);
            native.DeactivationTime = SleepAfter;
            native.DeactivationThreshold = SleepBelow;
            if (!TryApplySettings(r, force: true)) return;
            native.BeginCollide += _onBeginCollide;
            if (body.HasPendingVelocity)
            {
                velocity = body.PendingVelocity;
                angular = body.PendingAngularVelocity;
                body.HasPendingVelocity = false;
            }
            if (native.MotionType == MotionType.Dynamic)
            {
                native.Velocity = velocity;
                native.AngularVelocity = angular;
            }
            if (body.PendingForce != Vector3.Zero)
            {
                JVector f = body.PendingForce;
                native.AddForce(f, true);
                body.PendingForce = Vector3.Zero;
            }
            if (body.PendingTorque != Vector3.Zero)
            {
                native.Torque += (JVector)body.PendingTorque;
                body.PendingTorque = Vector3.Zero;
            }
        }
        r.Refused = false;
    }

    /// <summary>
    /// Leaves in the collider's <see cref="Collider.Spare"/> list its shapes for a body at <paramref name="body"/>:
    /// the kept ones when nothing they were made from has changed, else new ones. False when it cannot be
    /// made, said in the log when <paramref name="report"/> is set.
    /// </summary>
    private bool MakeShapes(Collider c, Transform body, Vector3 massOffset, bool convex, bool report)
    {
        var ct = c.Owner.Transform;
        var scale = ct.LossyScale;
        // A collider on the body's own object sits exactly at its centre offset (worked out through the
        // pose, rounding would differ with every pose and make its kept shapes look changed).
        var relRot = ct == body ? Quaternion.Identity : Quaternion.Normalize(Quaternion.Inverse(body.Rotation) * ct.Rotation);
        var relPos = ct == body ? c.Center * scale
            : Vector3.Transform(ct.Position - body.Position, Quaternion.Inverse(body.Rotation)) + Vector3.Transform(c.Center * scale, relRot);
        relPos -= massOffset;
        var (numbers, source) = c.ShapeFields;
        var key = new ShapeKey(scale, convex, relPos, relRot, numbers, source);
        if (c.Spare.Count > 0 && c.SpareKey == key) return true;
        c.Spare.Clear();
        _scratchShapes.Clear();
        string? fault = null;
        try { c.CreateShapes(scale, convex, _scratchShapes); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A collider that cannot be made (a mesh collider without a mesh) is left out; the body keeps the rest.
            fault = e.Message;
        }
        // So far off its body that the body's inertia overflows.
        if (fault is null && !(relPos.Length() <= MaxShapeSize)) fault = $"it is more than {MaxShapeSize / 1000:0} km from its body";
        // The physics library refuses shapes far larger than any range, and throws mid-step.
        if (fault is null && TooLarge(_scratchShapes)) fault = $"it is larger than {MaxShapeSize / 1000:0} km across";
        if (fault is not null)
        {
            if (report) LeaveOut(c, fault);
            return false;
        }
        bool offset = relPos.LengthSquared() > 1e-10f || MathF.Abs(relRot.W) < 0.99999f;
        c.SpareKey = key;
        foreach (var raw in _scratchShapes)
            c.Spare.Add(offset ? new TransformedShape(raw, relPos, JMatrix.CreateFromQuaternion(relRot)) : raw);
        return true;
    }

    /// <summary>
    /// A moving body whose object starts switched off (the pieces of a prop, a later wave's figures) gets
    /// its native body and shapes now, parked, so the moment it comes on (a prop breaking) builds nothing.
    /// Its settings and any velocity set meanwhile are applied when it comes on.
    /// </summary>
    private void Prepare(BodyRecord r)
    {
        r.Prepared = true;
        if (NotFinite(r) is not null) return;
        var t = r.Owner.Transform;
        var massOffset = MassOffsetOf(r);
        foreach (var c in r.Colliders)
            if (!c.IsDestroyed) MakeShapes(c, t, massOffset, convex: true, report: false);
        var native = World.CreateRigidBody();
        native.MotionType = MotionType.Static;
        r.Parked = native;
        foreach (var c in r.Colliders) _preparedShapes += c.Spare.Count;
    }

    // Shapes of the bodies prepared so far, which join the shape maps when their pieces come on.
    private int _preparedShapes;

    /// <summary>The centre of mass a moving body asks for, scaled with its object; static bodies keep theirs at the origin.</summary>
    private static Vector3 MassOffsetOf(BodyRecord r)
    {
        if (r.Component is not { } b || b.CenterOfMass == Vector3.Zero || !Collider.IsFinite(b.CenterOfMass)) return Vector3.Zero;
        return b.CenterOfMass * r.Owner.Transform.LossyScale;
    }

    /// <summary>Where the native body goes for an object at this pose: at its centre of mass.</summary>
    private static Vector3 NativePosition(BodyRecord r, Vector3 position, Quaternion rotation) =>
        r.MassOffset == Vector3.Zero ? position : position + Vector3.Transform(r.MassOffset, rotation);

    private void AddShape(Jitter2.Dynamics.RigidBody native, Collider c, RigidBodyShape shape, ref Vector3 min, ref Vector3 max)
    {
        c.Shapes.Add(shape);
        c.WasLive = c.IsLive;
        c.WasTrigger = c.IsTrigger;
        native.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _byShape[shape] = c;
        _byShapeId[shape.ShapeId] = c;
        var box = shape.WorldBoundingBox;
        min = Vector3.Min(min, box.Min);
        max = Vector3.Max(max, box.Max);
    }

    /// <summary>Settings that the physics library cannot take (an inertia it cannot invert) leave the body out.</summary>
    private bool TryApplySettings(BodyRecord r, bool force)
    {
        try
        {
            ApplySettings(r, force);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Refuse(r, $"its mass or shape cannot be used ({e.Message.Split('.')[0]})");
            return false;
        }
    }

    /// <summary>Carries the body's public settings (which game code may change at any time) over to Jitter.</summary>
    private static void ApplySettings(BodyRecord r, bool force)
    {
        var b = r.Component!;
        var n = r.Native!;
        float mass = MathF.Max(b.Mass, 1e-3f);
        if (force || mass != r.AppliedMass)
        {
            SetMass(n, mass, b.FreezeRotation);
            r.AppliedMass = mass;
        }
        if (force || b.IsKinematic != r.AppliedKinematic)
        {
            if (b.IsKinematic)
            {
                // A kinematic body is moved by code only: it stops where it is.
                n.MotionType = MotionType.Kinematic;
                n.Velocity = JVector.Zero;
                n.AngularVelocity = JVector.Zero;
            }
            else
            {
                n.MotionType = MotionType.Dynamic;
                SetMass(n, mass, b.FreezeRotation);
            }
            n.SetActivationState(true);
            r.AppliedKinematic = b.IsKinematic;
        }
        if (force || b.UseGravity != r.AppliedGravity)
        {
            n.AffectedByGravity = b.UseGravity;
            n.SetActivationState(true);
            r.AppliedGravity = b.UseGravity;
        }
        if (force || b.Continuous != r.AppliedContinuous)
        {
            n.EnableCcd = b.Continuous;
            r.AppliedContinuous = b.Continuous;
        }
        float lin = Math.Clamp(b.LinearDamping * StepSeconds, 0, 1), ang = Math.Clamp(b.AngularDamping * StepSeconds, 0, 1);
        n.Damping = (lin, ang);
    }

    private static void SetMass(Jitter2.Dynamics.RigidBody n, float mass, bool freezeRotation)
    {
        // A zero inverse inertia means no torque can turn the body.
        if (freezeRotation) n.SetMassInertia(JSymmetricMatrix.Zero, 1f / mass, setAsInverse: true);
        else n.SetMassInertia(mass);
    }

    /// <summary>Destroys the record's native body, in the world or parked, and forgets its shapes.</summary>
    private void Remove(BodyRecord r)
    {
        if (r.Native is not null) Park(r);
        if (r.Parked is { } parked)
        {
            _world!.Remove(parked);
            r.Parked = null;
        }
        foreach (var c in r.Colliders) c.Spare.Clear();
    }

    /// <summary>
    /// Takes a body out of play without destroying it: its shapes come off (out of every collision and
    /// query) and are kept on their colliders, and the bare body stays static, costing no step time.
    /// </summary>
    private void Park(BodyRecord r)
    {
        var native = r.Native!;
        if (!r.IsStatic) native.BeginCollide -= _onBeginCollide;
        foreach (var c in r.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                native.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                _byShape.Remove(s);
                _byShapeId.Remove(s.ShapeId);
            }
            c.Spare.Clear();
            c.Spare.AddRange(c.Shapes);
            c.Shapes.Clear();
        }
        if (native.MotionType != MotionType.Static)
        {
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            native.MotionType = MotionType.Static;
        }
        r.Native = null;
        r.Parked = native;
    }

    private void OnObjectDestroyed(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case RigidBody { Record: { } r }:
                    Remove(r);
                    _bodies.Remove(r);
                    break;
                case Collider { Record: { } cr } c:
                    _colliders.Remove(c);
                    c.Spare.Clear();
                    if (cr.IsStatic)
                    {
                        Remove(cr);
                        _bodies.Remove(cr);
                    }
                    else if (cr.Native is { } native && !cr.Owner.IsDestroyed)
                    {
                        // A part of a compound goes; the body stays with the rest.
                        foreach (var s in c.Shapes)
                        {
                            native.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                            _byShape.Remove(s);
                            _byShapeId.Remove(s.ShapeId);
                        }
                        c.Shapes.Clear();
                        cr.Colliders.Remove(c);
                    }
                    break;
            }
        }
    }

    public void Dispose()
    {
        _host.ObjectDestroyed -= OnObjectDestroyed;
        _world?.Dispose();
        _world = null;
    }
}
