using System.Numerics;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Samples;

/// <summary>
/// A developer's stand-in for the player (the desktop's --pilot option), for scripted runs and screenshots.
/// It only moves, looks, fires and presses the buttons on screen, as a player would; whatever it wins or
/// loses is the play's own doing. Plans: "lose" empties the gun into the sky and lets the countdown run out,
/// "die" walks into thorns until the player dies, and both then press play again; "training" walks onto a
/// start point, accepts and shoots the targets.
/// </summary>
public sealed class DevPilot : Component
{
    public static readonly string[] Plans = ["lose", "die", "training"];

    public string plan = "training";

    private readonly List<SceneObject> _found = new();
    private string? _scene;
    private GameManager? _manager;
    private double _since;
    private int _step;
    private float _wait;
    private Vector3 _lastAim;
    private SceneObject? _lastTarget;
    private SceneObject? _panel;
    private double _seen;

    protected override void OnCreate() => Host.KeepAcrossLoads(Owner);

    protected override void OnUpdate()
    {
        // A new scene, or the same one loaded again (play again): a new game manager.
        var current = ClassInstance.Live(GameManager.Instance);
        if (Host.Scenes.CurrentName != _scene || current != _manager)
        {
            _scene = Host.Scenes.CurrentName;
            _manager = current;
            _step = 0;
            _since = Time.RealTime;
            Log.Write("pilot: " + plan + " in " + _scene + ", time scale " + Time.TimeScale + ", frame " + Time.Frame);
        }
        var look = ClassInstance.Live(FpsPlayer.Instance)?.GetComponentInChildren<CameraLook>();
        var weapons = ClassInstance.Live(WeaponSet.Instance);
        if (look is null || weapons is null || weapons.Current is null) return;
        if (Host.Find("Autopilot")?.GetComponent<RangeAutopilot>() is { } attract) attract.active = false;
        switch (plan)
        {
            case "lose": Lose(look, weapons); break;
            case "die": Die(look); break;
            case "training": Training(look, weapons); break;
        }
    }

    private double Seconds => Time.RealTime - _since;

    private void Next()
    {
        _step++;
        _since = Time.RealTime;
    }

    // Fires at the sky until gun and reserve are empty, waits for the lose panel, then plays again once.
    private void Lose(CameraLook look, WeaponSet weapons)
    {
        var gun = weapons.Current!;
        if (_step == 0)
        {
            look.LookAt(look.Yaw, 60);
            if (gun.Magazine + gun.Reserve > 0) weapons.FireOnce();
            else Next();
        }
        else AgainAfterLoss();
    }

    // Walks into the thorns, backs off and walks in again until dead, then plays again once.
    private void Die(CameraLook look)
    {
        var player = FpsPlayer.Instance!;
        if (_step == 0)
        {
            var thorns = Host.FindWithTag("Thorns");
            if (thorns is null || player.IsDead)
            {
                Next();
                return;
            }
            var d = thorns.Transform.Position - player.Transform.Position;
            look.LookAt(MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI, -10);
            player.MoveInput = new Vector2(0, Seconds % 1.2 < 0.6 ? 1 : -1);
        }
        else AgainAfterLoss();
    }

    private void AgainAfterLoss()
    {
        var manager = ClassInstance.Live(GameManager.Instance);
        if (_step == 1 && manager?.losepanal is { ActiveInHierarchy: true } panel)
        {
            Next();
            _panel = panel;
        }
        else if (_step == 2 && Seconds > 2 && _panel is not null)
        {
            Next();
            Press(_panel, "retry");
            plan = "done";
        }
    }

    private void Training(CameraLook look, WeaponSet weapons)
    {
        var ui = ClassInstance.Live(UIManagerGameScene.instance);
        var manager = ClassInstance.Live(GameManager.Instance);
        if (ui is null || manager is null) return;
        var player = FpsPlayer.Instance!;
        switch (_step)
        {
            case 0: // look round first, then walk ahead until a start point asks
                if (Seconds < 1.5) break;
                look.LookAt(look.Yaw, -8);
                player.MoveInput = new Vector2(0, 1);
                if (ui.pointtostart is { ActiveInHierarchy: true })
                {
                    Log.Write("pilot: asked to start, frame " + Time.Frame);
                    Next();
                }
                break;
            case 1: // read the prompt, then accept
                if (Seconds > 2.5)
                {
                    Press(ui.pointtostart!, "starttraining");
                    Next();
                }
                break;
            default:
                if (manager.reportpanal is { ActiveInHierarchy: true })
                {
                    if (_step == 2) Log.Write("pilot: report shown, frame " + Time.Frame);
                    _step = 3;
                    return;
                }
                Shoot(look, weapons);
                break;
        }
    }

    // Aims at the nearest walking target's body, a little ahead of it, and fires every so often.
    private void Shoot(CameraLook look, WeaponSet weapons)
    {
        _found.Clear();
        Host.FindAllWithTag("body", _found);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        var eye = look.Transform.Position;
        foreach (var o in _found)
        {
            if (o.GetComponentInParent<RigidBody>() is { UseGravity: true }) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, eye);
            if (d < bestD) (bestD, best) = (d, o);
        }
        if (best is null) return;
        var c = best.GetComponent<Collider>() is BoxCollider box ? box.Center : Vector3.Zero;
        var at = best.Transform.TransformPoint(c);
        var velocity = best == _lastTarget && Time.DeltaTime > 0 ? (at - _lastAim) / Time.DeltaTime : Vector3.Zero;
        if (best != _lastTarget) _seen = Time.GameTime;
        _lastTarget = best;
        _lastAim = at;
        var lead = at + velocity * (MathF.Sqrt(bestD) / weapons.Current!.ShotSpeed + Time.DeltaTime);
        var v = lead - eye;
        look.LookAt(MathF.Atan2(-v.X, -v.Z) * 180f / MathF.PI, MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * 180f / MathF.PI);
        _wait -= Time.DeltaTime;
        // Lets a new target walk into the range before firing, as a person taking aim would.
        if (_wait > 0 || velocity == Vector3.Zero || Time.GameTime - _seen < 3) return;
        _wait = 0.45f;
        weapons.FireOnce();
    }

    /// <summary>Clicks the button under <paramref name="panel"/> bound to an operation, as the player's click would.</summary>
    private void Press(SceneObject panel, string operation)
    {
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            foreach (var binding in b.OnClick)
                if (binding.Operation == operation)
                {
                    Log.Write("pilot: presses " + b.Owner.Path + ", frame " + Time.Frame);
                    b.Click();
                    return;
                }
        Log.Write("pilot: no button for " + operation + " under " + panel.Path);
    }
}
