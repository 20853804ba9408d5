using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// The spent cases a gun throws out to the right: a fixed pool of small bodies made when the scene loads
/// (the oldest taken again when all are out), each bouncing on the scenery and gone after a few seconds.
/// They are loose bits of show: nothing else collides with them, rays pass through them, no contact is reported.
/// </summary>
public sealed class ShellCasings
{
    /// <summary>Cases in the pool.</summary>
    public const int PoolSize = 16;

    /// <summary>Game seconds a case stays before it goes.</summary>
    public const float Seconds = 4f;

    private static readonly Color Brass = new(0.86f, 0.66f, 0.26f);
    private static readonly Color Red = new(0.72f, 0.1f, 0.07f);

    private readonly Case[] _cases = new Case[PoolSize];
    private readonly Clock _clock;
    // Their tumble is for show: its own random numbers, so the play's stay as they were.
    private readonly System.Random _random = new(7);
    private int _next;
    private double _updated = double.NaN;

    private sealed class Case(SceneObject obj, RigidBody body, BoxCollider collider, MeshRenderer shell, MeshRenderer head)
    {
        public readonly SceneObject Object = obj;
        public readonly RigidBody Body = body;
        public readonly BoxCollider Collider = collider;
        public readonly MeshRenderer Shell = shell, Head = head;
        public ShellKind Kind = ShellKind.None;
        public double Until;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Host, ShellCasings> Pools = new();

    /// <summary>
    /// The scene's one pool, made the first time it is asked for (every weapon set of the scene shares it,
    /// so copies of the player do not each bring sixteen more), and again once a new scene has taken its cases away.
    /// </summary>
    public static ShellCasings Of(Host host)
    {
        if (Pools.TryGetValue(host, out var pool) && !pool._cases[0].Object.IsDestroyed) return pool;
        pool = new ShellCasings(host);
        Pools.AddOrUpdate(host, pool);
        return pool;
    }

    /// <summary>Makes the pool's cases in the host's scene, switched off.</summary>
    private ShellCasings(Host host)
    {
        _clock = host.Time;
        var cylinder = MeshLibrary.Get("cylinder");
        for (int i = 0; i < PoolSize; i++)
        {
            var obj = host.CreateObject("Casing " + (i + 1));
            var body = (RigidBody)obj.AddComponent(new RigidBody { Mass = 0.012f, Continuous = true, Debris = true, LinearDamping = 0.05f, AngularDamping = 0.4f });
            var collider = (BoxCollider)obj.AddComponent(new BoxCollider());
            var shell = (MeshRenderer)obj.AddComponent(new MeshRenderer { Mesh = cylinder, CastShadow = false });
            var headObj = host.CreateObject("Head", obj.Transform);
            var head = (MeshRenderer)headObj.AddComponent(new MeshRenderer { Mesh = cylinder, Color = Brass, CastShadow = false });
            _cases[i] = new Case(obj, body, collider, shell, head);
            Shape(_cases[i], ShellKind.Rifle);
            // Made on and switched off at once: their components and bodies exist before the first shot.
            obj.SetActive(false);
        }
    }

    /// <summary>Cases flying or lying now.</summary>
    public int Live
    {
        get
        {
            int n = 0;
            foreach (var c in _cases) if (c.Object.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The pool's objects, for tests and tools.</summary>
    public SceneObject this[int index] => _cases[index].Object;

    /// <summary>
    /// Throws a case of a kind from <paramref name="port"/>: out to the right of the way the shooter
    /// <paramref name="faces"/> and up, a little back, tumbling, with the shooter's own <paramref name="carried"/> velocity.
    /// </summary>
    public void Eject(ShellKind kind, Vector3 port, Quaternion faces, Vector3 carried)
    {
        var right = Vector3.Transform(Vector3.UnitX, faces);
        var up = Vector3.Transform(Vector3.UnitY, faces);
        var back = Vector3.Transform(Vector3.UnitZ, faces);
        if (kind == ShellKind.None) return;
        // The oldest case is taken when every one is out.
        var c = _cases[_next];
        _next = (_next + 1) % PoolSize;
        if (c.Kind != kind) Shape(c, kind);
        var t = c.Object.Transform;
        t.Position = port;
        // Lying along the barrel as it leaves the port.
        t.Rotation = faces * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        c.Object.SetActive(true);
        // Well clear of the shooter's feet, where a look down and to the right finds them.
        c.Body.Velocity = carried + right * Range(2.3f, 3.1f) + up * Range(1.2f, 1.8f) + back * Range(-0.5f, 0.15f);
        c.Body.AngularVelocity = new Vector3(Range(-18, 18), Range(-10, 10), Range(-18, 18));
        c.Until = _clock.GameTime + Seconds;
    }

    /// <summary>Puts away the cases whose time is up; called every frame (more than once does no harm).</summary>
    public void Update()
    {
        double now = _clock.GameTime;
        if (now == _updated) return;
        _updated = now;
        foreach (var c in _cases)
            if (c.Object.ActiveSelf && now >= c.Until) c.Object.SetActive(false);
    }

    private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    // A pistol case is short, a rifle's long and narrow, a shotgun hull fat and red over a brass head.
    private static void Shape(Case c, ShellKind kind)
    {
        c.Kind = kind;
        // A little larger than life, so they read on the ground a metre or two off.
        var (width, length) = kind switch { ShellKind.Pistol => (0.015f, 0.03f), ShellKind.Hull => (0.028f, 0.075f), _ => (0.015f, 0.06f) };
        c.Shell.Size = new Vector3(width, length, width);
        c.Shell.Color = kind == ShellKind.Hull ? Red : Brass;
        c.Head.Owner.Transform.LocalPosition = new Vector3(0, -length * 0.42f, 0);
        c.Head.Size = new Vector3(width * 1.08f, length * 0.2f, width * 1.08f);
        // A box a little fatter than the case: tiny bodies rest better with some size to them.
        c.Collider.Size = new Vector3(width * 1.6f, length, width * 1.6f);
    }
}
