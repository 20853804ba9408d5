using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;

namespace ShootingRange.Game.Samples;

/// <summary>
/// The test range's attract mode: until the player clicks or moves, it aims at the nearest standing
/// target's head (or body) and fires every so often, so a level plays itself to the win panel. With a
/// <see cref="scene"/> name it runs only when the game opened on that scene (a developer's
/// --scene): the same range reached from the menu or as a location is the player's to play.
/// </summary>
public sealed class RangeAutopilot : Component
{
    public CameraLook? look;
    public WeaponSet? weapons;
    public bool active = true;
    public float interval = 0.7f;
    public float firstShot = 1.2f;

    private float _wait;
    private readonly List<SceneObject> _found = new();
    private bool _body;
    private float _afterWin;
    private bool _pressed;

    /// <summary>Press next level once a level is won.</summary>
    public bool nextLevel = true;

    public string scene = "";

    protected override void OnStart()
    {
        _wait = firstShot;
        if (scene.Length > 0 && (Host.Scenes.CurrentName != scene || Host.Scenes.LoadedCount != 1)) active = false;
    }

    protected override void OnUpdate()
    {
        if (!active || look is null || weapons is null) return;
        var input = Host.Input;
        if (PersonActed(input))
        {
            active = false;
            return;
        }
        if (Play.levelhandlers.instance is { won: true })
        {
            // The attract mode moves on by itself a little after the win panel comes up.
            _afterWin += Time.DeltaTime;
            if (_afterWin > 4.5f && nextLevel && !_pressed)
            {
                _pressed = true;
                Host.RunGuarded(new OperationBinding(Menus.Levels.instance!, "nextlevel"));
            }
            return;
        }
        var target = Nearest();
        if (target is null) return;
        var eye = look.Transform.Position;
        var at = target.Transform.TransformPoint(Aim(target));
        var d = at - eye;
        float yaw = MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        look.LookAt(yaw, pitch);
        _wait -= Time.DeltaTime;
        if (_wait > 0) return;
        _wait = interval;
        weapons.FireOnce();
        _body = !_body;
    }

    private static readonly Platform.Input.Key[] MoveKeys =
    [
        Platform.Input.Key.W, Platform.Input.Key.A, Platform.Input.Key.S, Platform.Input.Key.D, Platform.Input.Key.Space,
        Platform.Input.Key.Up, Platform.Input.Key.Down, Platform.Input.Key.Left, Platform.Input.Key.Right,
    ];

    /// <summary>
    /// A person took over: any click (the one that takes the mouse too), the trigger, a look by mouse, script
    /// or pad, or a move key or stick. From then on the range is theirs.
    /// </summary>
    public static bool PersonActed(Platform.Input.InputState input)
    {
        if (input.PointerPressed || input.FirePressed || input.LookDelta != Vector2.Zero) return true;
        if (input.CursorLocked && input.MouseDelta != Vector2.Zero) return true;
        if (input.PadMove != Vector2.Zero || input.PadLook != Vector2.Zero) return true;
        foreach (var key in MoveKeys)
            if (input.GetKeyDown(key)) return true;
        return false;
    }

    private static Vector3 Aim(SceneObject part)
    {
        var c = part.GetComponent<Platform.Physics.Collider>();
        return c?.Center ?? Vector3.Zero;
    }

    private SceneObject? Nearest()
    {
        _found.Clear();
        Host.FindAllWithTag(_body ? "body" : "head", _found);
        if (_found.Count == 0) Host.FindAllWithTag(_body ? "head" : "body", _found);
        if (_found.Count == 0) Host.FindAllWithTag("breakable", _found);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        var eye = look!.Transform.Position;
        foreach (var o in _found)
        {
            // A hit figure falls: leave it be.
            if (o.GetComponentInParent<Platform.Physics.RigidBody>() is { UseGravity: true }) continue;
            float dist = Vector3.DistanceSquared(o.Transform.Position, eye);
            if (dist < bestD)
            {
                bestD = dist;
                best = o;
            }
        }
        return best;
    }
}
