using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Game.Samples;

/// <summary>
/// The props range's attract mode: until the player clicks or moves, it aims at the nearest thing still
/// standing (props, figures, the grenade in flight) and fires every so often. It keeps no score and writes nothing.
/// </summary>
public sealed class PropsAutopilot : Component
{
    public CameraLook? look;
    public WeaponSet? weapons;
    public bool active = true;
    public float interval = 0.55f;
    public float firstShot = 1.5f;

    /// <summary>Tags of what it shoots at, nearest first.</summary>
    public List<string> tags = new();

    /// <summary>Which owned gun (in slot order) the show takes up.</summary>
    public int gun;

    private float _wait;
    private readonly List<SceneObject> _found = new();

    protected override void OnStart()
    {
        _wait = firstShot;
        weapons?.SelectOwned(gun);
    }

    protected override void OnUpdate()
    {
        if (!active || look is null || weapons is null) return;
        var input = Host.Input;
        if (input.PointerPressed || input.GetKeyDown(Platform.Input.Key.W) || input.GetKeyDown(Platform.Input.Key.A)
            || input.GetKeyDown(Platform.Input.Key.S) || input.GetKeyDown(Platform.Input.Key.D))
        {
            active = false;
            weapons.ForceAim = false;
            return;
        }
        var target = Nearest(out var at);
        // Down the sights while there is something to shoot: a closer look at what breaks.
        weapons.ForceAim = target is not null;
        if (target is null) return;
        var d = at - look.Transform.Position;
        float yaw = MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        look.LookAt(yaw, pitch);
        _wait -= Time.DeltaTime;
        if (_wait > 0) return;
        _wait = interval;
        // Rounds are no saved state: the show tops up its own gun so it never runs dry.
        if (weapons.Current is { IsMelee: false } gun && gun.Reserve < gun.MagazineSize) gun.Reserve += 4 * gun.MagazineSize;
        if (weapons.FireOnce()) Log.Write("props range: fired at " + target.Name);
    }

    private SceneObject? Nearest(out Vector3 aim)
    {
        aim = default;
        SceneObject? best = null;
        float bestD = float.MaxValue;
        var eye = look!.Transform.Position;
        for (int t = 0; t < tags.Count; t++)
        {
            _found.Clear();
            Host.FindAllWithTag(tags[t], _found);
            for (int i = 0; i < _found.Count; i++)
            {
                var o = _found[i];
                var c = o.GetComponent<Collider>();
                // Broken, hidden or fallen things are left be.
                if (c is not { Enabled: true } || o.GetComponent<MeshRenderer>() is { Enabled: false }) continue;
                if (o.GetComponentInParent<RigidBody>() is { UseGravity: true, IsKinematic: false } body && body.Velocity.Y < -0.5f) continue;
                var p = o.Transform.TransformPoint(c switch { BoxCollider b => b.Center, SphereCollider s => s.Center, _ => Vector3.Zero });
                float dist = Vector3.DistanceSquared(p, eye);
                if (dist < bestD)
                {
                    bestD = dist;
                    best = o;
                    aim = p;
                }
            }
        }
        return best;
    }
}
