using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;

namespace ShootingRange.Game.Samples;

/// <summary>
/// The kit range's attract mode: until the player touches the mouse or keyboard, it looks round, fires
/// at the figures, bottles and the crate, switches guns and looks through a scope, on a fixed timetable.
/// </summary>
public sealed class KitAutopilot : Component
{
    public CameraLook? look;
    public WeaponSet? weapons;
    public bool active = true;

    private readonly record struct Step(float At, float Yaw, float Pitch, int Action);

    // Action: 0 look, 1 fire, 2 select owned gun n (Pitch = n), 3 aim on, 4 aim off.
    // Angles aim from the player's eye at the figures' heads and bodies, the bottles and the crate.
    private static readonly Step[] Plan =
    [
        new(0.4f, -1.6f, 0.3f, 0), new(1.0f, -1.6f, 0.3f, 1), new(1.25f, -1.6f, -2.6f, 1),
        new(2.0f, 9.8f, -3.1f, 0), new(2.4f, 9.8f, -3.1f, 1), new(2.8f, -13.3f, -3.3f, 0), new(3.1f, -13.3f, -3.3f, 1),
        new(3.4f, 0, 1, 2), new(4.0f, 20.5f, -1.6f, 0), new(4.4f, 20.5f, -1.6f, 1),
        new(4.9f, -26f, -11f, 0), new(5.3f, -26f, -11f, 1),
        new(5.6f, 0, 2, 2), new(6.1f, 2.2f, 0.2f, 0), new(6.3f, 0, 0, 3), new(7.4f, 2.2f, 0.2f, 1), new(8.0f, 2.2f, -2.0f, 1), new(8.4f, 0, 0, 4),
        new(8.8f, 0, 4, 2), new(9.3f, -1.6f, -2.6f, 0), new(9.4f, -1.6f, -2.6f, 1), new(9.5f, -1.6f, -2.6f, 1), new(9.6f, -1.6f, -2.6f, 1),
    ];

    private float _t;
    private int _next;
    private bool _aim;

    public bool Aiming => _aim;

    protected override void OnUpdate()
    {
        if (!active || look is null || weapons is null) return;
        var input = Host.Input;
        // A click or a movement key hands the range to the player (the pointer alone may drift as the window opens).
        if (input.PointerPressed || input.FirePressed || input.LookDelta != System.Numerics.Vector2.Zero || input.GetKeyDown(Platform.Input.Key.W) || input.GetKeyDown(Platform.Input.Key.A)
            || input.GetKeyDown(Platform.Input.Key.S) || input.GetKeyDown(Platform.Input.Key.D))
        {
            active = false;
            return;
        }
        _t += Time.DeltaTime;
        while (_next < Plan.Length && Plan[_next].At <= _t)
        {
            var s = Plan[_next++];
            switch (s.Action)
            {
                case 0: look.LookAt(s.Yaw, s.Pitch); break;
                case 1: look.LookAt(s.Yaw, s.Pitch); weapons.FireOnce(); break;
                case 2: weapons.SelectOwned((int)s.Pitch); break;
                case 3: _aim = true; break;
                case 4: _aim = false; break;
            }
        }
        if (_next >= Plan.Length && _t > Plan[^1].At + 3)
        {
            _t = 0;
            _next = 0;
        }
        weapons.ForceAim = _aim;
    }
}
