using System.Numerics;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Game.Autoplay;

/// <summary>
/// The built-in player's eyes and hands in a range: it picks the target that needs the least turning,
/// turns toward it through the look input at a person's rate (never snapping), leads a walking target a
/// little, and pulls the trigger only while the aim is on it. The gun does the rest: its spread, its
/// magazine, its reload.
/// </summary>
public sealed class AutoAim
{
    /// <summary>The fastest turn, in degrees a second: a quick flick of a thumb or a mouse.</summary>
    public const float MaxTurnRate = 220;

    /// <summary>Seconds a person takes to react to a new target before firing at it.</summary>
    public const float Reaction = 0.3f;

    // Everything the ranges ask a player to shoot, by tag.
    private static readonly string[] Tags = TargetKinds.ShotTags;

    private readonly List<SceneObject> _found = new();
    private SceneObject? _target;
    private Vector3 _lastPoint;
    private Vector2 _lastAngles;
    private float _lift;
    private float _lostFor;
    private float _since;
    private bool _pulled;
    private int _shotsAtTarget; // the gun's shot count when this target was picked
    private readonly List<(SceneObject Target, double Until)> _resting = new();

    /// <summary>How near, in metres, a grenade in flight has come before the player fires at it.</summary>
    public const float GrenadeReach = 14;

    /// <summary>Shots at one target that does not give before the player tries another for a while.</summary>
    public const int Patience = 8;
    private bool _reloadTapped;

    /// <summary>True while there is something in sight to shoot.</summary>
    public bool HasTarget => _target is not null;

    /// <summary>Forgets the target (a new scene, or the player stopped shooting).</summary>
    public void Reset()
    {
        _target = null;
        _pulled = false;
        _resting.Clear();
    }

    /// <summary>Adds this frame's turning and trigger to the input. Returns whether a shot was asked for.</summary>
    public bool Feed(Host host, CameraLook look, WeaponSet weapons)
    {
        var input = host.Input;
        float dt = host.Time.DeltaTime;
        var eye = look.Transform.Position;
        var gun = weapons.Current;
        // A target that takes shot after shot and does not give (a can that will not fall) is left for a while.
        if (_target is not null && gun is not null && gun.ShotsFired - _shotsAtTarget >= Patience)
        {
            _resting.Add((_target, host.Time.GameTime + 6));
            _target = null;
        }
        bool inSight = StillGood(host, _target, eye, out float lift);
        if (inSight)
        {
            _lift = lift;
            _lostFor = 0;
        }
        // Out of sight for a moment (behind a post, at the turn of its lane): a person keeps the aim on it.
        else if (_target is { IsDestroyed: false, ActiveInHierarchy: true } && IsTarget(_target.Tag) && _lostFor < 0.3f) _lostFor += dt;
        else
        {
            Pick(host, look, eye, gun);
            inSight = _target is not null;
            _lostFor = 0;
        }
        if (_target is null || gun is null)
        {
            // Nothing to shoot: a quiet moment to top the magazine up, as a person would.
            if (gun is { IsMelee: false, IsReloading: false } g && g.Magazine < g.MagazineSize && g.Reserve > 0 && !_reloadTapped)
            {
                input.ScriptKey(Key.R);
                _reloadTapped = true;
            }
            else _reloadTapped = false;
            return false;
        }
        _reloadTapped = false;

        var point = AimPoint(_target, _lift);
        var velocity = dt > 0 && _since > 0 ? (point - _lastPoint) / dt : Vector3.Zero;
        _lastPoint = point;
        _since += dt;
        float distance = Vector3.Distance(point, eye);
        // Ahead by the shot's flight, so a walker walks into it.
        var lead = point + velocity * (distance / MathF.Max(1, gun.ShotSpeed) + dt);
        var (yaw, pitch) = Angles(lead - eye);
        float errYaw = Wrap(yaw - look.Yaw);
        float errPitch = pitch - look.Pitch;
        // Follows the target's own sweep across the view as well, so the aim keeps up with it.
        var sweep = _since > dt ? new Vector2(Wrap(yaw - _lastAngles.X), pitch - _lastAngles.Y) : Vector2.Zero;
        _lastAngles = new Vector2(yaw, pitch);

        var step = Turn(host, look, errYaw, errPitch, sweep);

        // On target once this frame's turn is done: within a part of the target's own size.
        float left = new Vector2(errYaw - step.X, errPitch - step.Y).Length();
        float tolerance = MathF.Atan2(Radius(_target) * 0.6f, MathF.Max(distance, 0.5f)) * 180 / MathF.PI;
        // A lobbed grenade is small and far off at the top of its arc; a person waits for it to come close.
        bool inReach = distance < GrenadeReach || !_target.CompareTag("grenade");
        bool onTarget = inSight && inReach && left < tolerance && _since >= Reaction;
        bool wants = onTarget && !gun.IsMelee && !weapons.Switching;
        // Every trigger is pulled and let go, one frame down, one up: held down, an automatic's recoil
        // walks the sight off the target and most of the magazine misses.
        if (wants && !_pulled && gun.CanFire)
        {
            input.ScriptFire();
            _pulled = true;
            return true;
        }
        _pulled = false;
        return false;
    }


    private bool Resting(SceneObject o, double now)
    {
        for (int i = _resting.Count - 1; i >= 0; i--)
        {
            if (_resting[i].Until < now) _resting.RemoveAt(i);
            else if (_resting[i].Target == o) return true;
        }
        return false;
    }

    /// <summary>
    /// Turns the view through the look input toward an error in degrees: quickly from afar, gently near the
    /// end, plus a sweep to keep up with something moving, never faster than a hand turns. Returns the turn.
    /// </summary>
    public static Vector2 Turn(Host host, CameraLook look, float errYaw, float errPitch, Vector2 sweep = default)
    {
        float dt = host.Time.DeltaTime;
        float k = MathF.Min(1, dt * 14);
        var step = new Vector2(errYaw * k, errPitch * k) + sweep;
        float max = MaxTurnRate * dt;
        if (step.Length() > max) step = Vector2.Normalize(step) * max;
        float perPixel = look.DegreesPerPixel;
        host.Input.AddLook(new Vector2(-step.X / perPixel, (look.InvertY ? step.Y : -step.Y) / perPixel));
        return step;
    }

    /// <summary>The yaw and pitch errors, in degrees, from the view to a point.</summary>
    public static (float Yaw, float Pitch) ErrorTo(CameraLook look, Vector3 from, Vector3 point)
    {
        var (yaw, pitch) = Angles(point - from);
        return (Wrap(yaw - look.Yaw), pitch - look.Pitch);
    }

    /// <summary>
    /// What is still there to shoot and why it is not being shot, for the log when a level stalls: each
    /// tagged thing with "in sight", "hidden" (nothing clear to it from the eye), "resting" (given up on
    /// for a while) or "done" (broken, hidden or falling).
    /// </summary>
    public string Remaining(Host host, Vector3 eye)
    {
        var text = new System.Text.StringBuilder();
        int count = 0;
        for (int t = 0; t < Tags.Length; t++)
        {
            _found.Clear();
            host.FindAllWithTag(Tags[t], _found);
            for (int i = 0; i < _found.Count; i++)
            {
                var o = _found[i];
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                string why = !StillGood(host, o, eye, out _) ? (o.GetComponent<Collider>() is { Enabled: true } ? "hidden or done" : "done")
                    : Resting(o, host.Time.GameTime) ? "resting" : "in sight";
                if (why == "done") continue;
                if (count++ < 12) text.Append(count == 1 ? "" : "; ").Append(o.Path).Append(" (").Append(why).Append(')');
            }
        }
        return count == 0 ? "nothing left to shoot" : $"{count} left: {text}{(count > 12 ? "; …" : "")}";
    }

    private void Pick(Host host, CameraLook look, Vector3 eye, Weapon? gun)
    {
        var before = _target;
        _target = null;
        float best = float.MaxValue;
        for (int t = 0; t < Tags.Length; t++)
        {
            _found.Clear();
            host.FindAllWithTag(Tags[t], _found);
            for (int i = 0; i < _found.Count; i++)
            {
                var o = _found[i];
                if (!StillGood(host, o, eye, out float lift) || Resting(o, host.Time.GameTime)) continue;
                var (yaw, pitch) = Angles(AimPoint(o, lift) - eye);
                float turn = MathF.Abs(Wrap(yaw - look.Yaw)) + MathF.Abs(pitch - look.Pitch);
                if (turn < best)
                {
                    best = turn;
                    _target = o;
                    _lift = lift;
                }
            }
        }
        // Seen again after a glimpse lost (a fast shuttle at the end of its lane), it is still the same aim.
        if (_target == before) return;
        _since = 0;
        _shotsAtTarget = gun?.ShotsFired ?? 0;
    }

    // A part still worth a shot: in the level, still tagged, not falling, and in sight: its middle, or else its
    // upper part over something low in front of it (a bush before a crate). Lift is how far up the sight is.
    private static bool StillGood(Host host, SceneObject? o, Vector3 eye, out float lift)
    {
        lift = 0;
        if (o is null || o.IsDestroyed || !o.ActiveInHierarchy || !IsTarget(o.Tag)) return false;
        // Broken, hidden or falling things are left be (a scored figure also loses its tag).
        if (o.GetComponent<Collider>() is not { Enabled: true } || o.GetComponent<MeshRenderer>() is { Enabled: false }) return false;
        // A scored figure's hit part loses its tag, and the rest of it is done with too.
        if (IsFigurePart(o.Tag) && Scored(o)) return false;
        // (A lobbed grenade is the exception: it is there to be shot in flight, on its way down too.)
        if (!o.CompareTag("grenade") && o.GetComponentInParent<RigidBody>() is { UseGravity: true, IsKinematic: false } body && body.Velocity.Y < -0.5f) return false;
        var shooter = ClassInstance.Live(FpsPlayer.Instance)?.Owner;
        if (InSight(host, o, eye, 0, shooter)) return true;
        lift = Height(o) * 0.35f;
        return InSight(host, o, eye, lift, shooter);
    }

    private static bool InSight(Host host, SceneObject o, Vector3 eye, float lift, SceneObject? shooter)
    {
        var d = AimPoint(o, lift) - eye;
        float length = d.Length();
        if (length < 0.01f) return false;
        if (!host.Physics.Raycast(eye, d / length, length + 1, out var hit, ignore: shooter)) return false;
        return Belongs(hit.Collider.Owner, o);
    }

    private static float Height(SceneObject o) => o.GetComponent<Collider>() switch
    {
        SphereCollider s => s.Radius * 2,
        BoxCollider b => b.Size.Y,
        _ => 0,
    };

    private static bool Scored(SceneObject part)
    {
        if (part.Parent is not { } figure) return false;
        for (int i = 0; i < figure.Transform.ChildCount; i++)
            if (figure.Transform.GetChild(i).Owner.CompareTag("asd")) return true;
        return false;
    }

    private static bool IsFigurePart(string tag) => TargetKinds.IsFigurePart(tag);

    private static bool IsTarget(string tag) => TargetKinds.IsShot(tag);

    // The ray met the target itself, or another part of the same figure.
    private static bool Belongs(SceneObject hit, SceneObject target) =>
        hit == target || hit.Parent == target || target.Parent == hit || (hit.Parent is not null && hit.Parent == target.Parent);

    private static Vector3 AimPoint(SceneObject o, float lift) =>
        o.Transform.TransformPoint((o.GetComponent<Collider>()?.Center ?? Vector3.Zero) + new Vector3(0, lift, 0));

    private static float Radius(SceneObject o) => o.GetComponent<Collider>() switch
    {
        SphereCollider s => s.Radius,
        BoxCollider b => MathF.Min(b.Size.X, b.Size.Y) / 2,
        _ => 0.2f,
    };

    /// <summary>Yaw and pitch in degrees that look along a direction (the camera look's own angles).</summary>
    private static (float Yaw, float Pitch) Angles(Vector3 d) =>
        (MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI, MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        degrees %= 360;
        if (degrees > 180) degrees -= 360;
        if (degrees < -180) degrees += 360;
        return degrees;
    }
}
