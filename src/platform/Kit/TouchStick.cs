using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// The on-screen movement stick, for a finger (or a mouse without the cursor taken): a press on the left
/// half of the screen puts the stick there, dragging walks the player, letting go stops.
/// </summary>
public sealed class TouchStick : Component
{
    /// <summary>The stick's ring and knob; each needs a rect, and both are hidden until a press.</summary>
    public UiRect? Ring;
    public UiRect? Knob;

    /// <summary>How far (reference units) the knob goes for full speed.</summary>
    [Content.Positive] public float Radius = 70;

    /// <summary>The newest stick created; the camera look leaves the left half to it.</summary>
    public static TouchStick? Instance;

    private bool _held;
    private Vector2 _origin;

    /// <summary>The stick's reading this frame: x right, y forward, each −1 to 1.</summary>
    public Vector2 Value { get; private set; }

    protected override void OnCreate() => ClassInstance.Replace(ref Instance, this);

    protected override void OnStart() => Show(false);

    protected override void OnUpdate()
    {
        var input = Host.Input;
        float scale = GetComponentInParent<Canvas>()?.Scale ?? 1;
        if (input.PointerPressed && !input.CursorLocked && !Host.Ui.PointerOverUi && input.PointerPosition.X < input.ScreenSize.X / 2)
        {
            _held = true;
            _origin = input.PointerPosition;
        }
        if (!input.PointerHeld) _held = false;
        Value = Vector2.Zero;
        if (_held)
        {
            var offset = (input.PointerPosition - _origin) / MathF.Max(scale, 1e-3f);
            if (offset.Length() > Radius) offset = Vector2.Normalize(offset) * Radius;
            Value = new Vector2(offset.X / Radius, -offset.Y / Radius);
            Place(Ring, _origin / scale);
            Place(Knob, _origin / scale + offset);
            if (FpsPlayer.Instance is { IsDestroyed: false } player) player.MoveInput = Value;
        }
        Show(_held);
    }

    private static void Place(UiRect? rect, Vector2 at)
    {
        if (rect is null) return;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Position = at;
    }

    private void Show(bool on)
    {
        if (Ring is not null && Ring.Owner.ActiveSelf != on) Ring.Owner.SetActive(on);
        if (Knob is not null && Knob.Owner.ActiveSelf != on) Knob.Owner.SetActive(on);
    }
}
