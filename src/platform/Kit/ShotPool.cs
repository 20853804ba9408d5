using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// A component on a shot object that keeps state of one flight: a weapon flies the same object again, so it
/// is told when a flight starts (as a new shot's creation would) and when its time is up (as its removal would).
/// </summary>
public interface IReusedShot
{
    void OnFlightStarted();
    void OnFlightEnded();
}

/// <summary>
/// A weapon's shot objects, put away when their time is up and flown again, so steady fire builds no objects,
/// bodies or shapes. A shot flown again is set back as it was built: its body moving and as it fell, each
/// component enabled as it was, the scoring components told their flight starts.
/// </summary>
internal sealed class ShotPool
{
    /// <summary>Shots kept put away at most; any more are removed, as every shot was before.</summary>
    public const int MaxKept = 64;

    private readonly Queue<Entry> _free = new();

    internal sealed class Entry
    {
        public required SceneObject Object;
        public RigidBody? Body;
        public ShotLife? Life;
        public bool Kinematic, Gravity;
        public long PutAwayAtStep;
        public Component[] Components = [];
        public bool[] Enabled = [];
        public IReusedShot[] Reused = [];
    }

    /// <summary>A put-away shot placed and shown again, or null when none is kept.</summary>
    public Entry? TakeFree(Host host, Vector3 position, Quaternion rotation)
    {
        // The oldest first, and only once a physics step has taken its body out of the world: its last
        // flight's body and overlaps are gone before it flies again.
        while (_free.TryPeek(out var e) && (e.Object.IsDestroyed || e.PutAwayAtStep < host.Physics.StepCount))
        {
            _free.Dequeue();
            if (e.Object.IsDestroyed) continue;
            var obj = e.Object;
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            for (int i = 0; i < e.Components.Length; i++) e.Components[i].Enabled = e.Enabled[i];
            if (e.Body is { } body)
            {
                body.IsKinematic = e.Kinematic;
                body.UseGravity = e.Gravity;
            }
            obj.SetActive(true);
            for (int i = 0; i < e.Reused.Length; i++) e.Reused[i].OnFlightStarted();
            return e;
        }
        return null;
    }

    /// <summary>Takes a newly built shot into the pool's keeping: what it is set back to is read now.</summary>
    public static Entry Adopt(SceneObject shot)
    {
        var list = shot.Components;
        var e = new Entry { Object = shot, Components = new Component[list.Count], Enabled = new bool[list.Count] };
        int reused = 0;
        for (int i = 0; i < list.Count; i++)
        {
            e.Components[i] = list[i];
            e.Enabled[i] = list[i].Enabled;
            if (list[i] is IReusedShot) reused++;
            if (list[i] is RigidBody rb && e.Body is null) (e.Body, e.Kinematic, e.Gravity) = (rb, rb.IsKinematic, rb.UseGravity);
        }
        e.Reused = new IReusedShot[reused];
        for (int i = 0, k = 0; i < list.Count; i++)
            if (list[i] is IReusedShot r) e.Reused[k++] = r;
        return e;
    }

    /// <summary>A shot whose time is up: hidden and kept for the next, or removed when enough are kept.</summary>
    public void Retire(Entry e, Host host)
    {
        for (int i = 0; i < e.Reused.Length; i++) e.Reused[i].OnFlightEnded();
        if (_free.Count >= MaxKept)
        {
            host.Destroy(e.Object);
            return;
        }
        e.Object.SetActive(false);
        e.PutAwayAtStep = host.Physics.StepCount;
        _free.Enqueue(e);
    }
}
