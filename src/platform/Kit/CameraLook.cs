using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// Mouse look for the first-person camera: turning the body left and right and the camera up and down,
/// with the cursor captured (a mouse click anywhere on the range captures it, Escape lets go; a panel or
/// advert that gave it back has it taken again once gone). Without a captured cursor, a drag on the right
/// half of the screen looks around, as a thumb would on a touch screen.
/// </summary>
public sealed class CameraLook : Component
{
    /// <summary>The look speed the settings screen and the game set.</summary>
    public float sensitivity = 0.03f;

    public bool InvertY;
    public float MinPitch = -85;
    public float MaxPitch = 85;

    /// <summary>What turns left and right (the player's body); the camera's parent when not set.</summary>
    public SceneObject? Body;

    /// <summary>Degrees a second the right stick turns the view at full lean (times the pad's look speed setting).</summary>
    public float PadDegreesPerSecond = 150;

    /// <summary>Capture the cursor on a click in the range.</summary>
    public bool CaptureOnClick = true;

    private float _yaw, _pitch, _kick;
    private float _shake, _shakeSeconds, _shakeLeft, _shakeClock;
    private float _shakePitch, _shakeYaw, _shakeRoll;

    /// <summary>The newest camera look created: the player's.</summary>
    public static CameraLook? Instance;
    private bool _dragging;
    private bool _clickPending;
    private Vector2 _pressAt;
    private long _owedSince = -1;

    /// <summary>True in the frame a click captured the cursor, so that click does not also fire.</summary>
    public bool CapturedThisFrame { get; private set; }

    public float Yaw => _yaw;

    public float Pitch => _pitch;

    /// <summary>Degrees of turn per pixel of mouse movement at the current sensitivity.</summary>
    public float DegreesPerPixel => MathF.Max(0.01f, 0.06f + 2.5f * sensitivity);

    protected override void OnCreate() => ClassInstance.Replace(ref Instance, this);

    protected override void OnStart()
    {
        Body ??= Owner.Parent;
        _yaw = Body?.Transform.EulerAngles.Y ?? Transform.EulerAngles.Y;
        var x = Transform.LocalEulerAngles.X;
        _pitch = x > 180 ? 360 - x : -x;
        Apply();
    }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        CapturedThisFrame = false;
        // With pause keys in the scene, Escape pauses (and gives the mouse back) through them.
        if (input.CursorLocked && input.GetKeyDown(Key.Escape) && ClassInstance.Live(UI.PauseKeys.Instance) is null) input.CursorLocked = false;
        else if (CaptureOnClick && !input.CursorLocked) TakeMouse(input);
        Vector2 delta = Vector2.Zero;
        // The way the pointer went to the click that took it is no turn.
        if (input.CursorLocked && !CapturedThisFrame) delta = input.MouseDelta;
        else
        {
            if (input.PointerPressed) _dragging = input.PointerPosition.X > input.ScreenSize.X / 2 && !Host.Ui.PointerOverUi;
            if (!input.PointerHeld) _dragging = false;
            if (_dragging && input.TouchCount > 0) delta = input.GetTouch(0).Delta;
        }
        // Scripted or stick look turns the view whether or not the mouse is taken.
        delta += input.LookDelta;
        Turn(delta.X * DegreesPerPixel, delta.Y * DegreesPerPixel);
        var stick = input.PadLook;
        if (stick != Vector2.Zero)
        {
            // Squared lean: fine aim near the middle, a fast turn at the edge.
            float turn = PadDegreesPerSecond * input.PadLookSpeed * Time.DeltaTime * stick.Length();
            Turn(stick.X * turn, stick.Y * turn);
        }
        // Recoil kicks up at once and settles back over a few tenths of a second.
        _kick = MathF.Max(0, _kick - Time.DeltaTime * 12f * MathF.Max(1, _kick));
        StepShake(Time.DeltaTime);
        Apply();
    }

    /// <summary>The view's shake now, in degrees at its strongest (0 when still).</summary>
    public float Shaking => _shakeSeconds > 0 ? _shake * _shakeLeft / _shakeSeconds : 0;

    /// <summary>
    /// Shakes the view for a moment (a blast nearby): up to <paramref name="degrees"/> each way, dying out over
    /// <paramref name="seconds"/> of game time. A weaker shake while a stronger one lasts changes nothing.
    /// </summary>
    public void Shake(float degrees, float seconds = 0.5f)
    {
        if (!(degrees > 0) || !(seconds > 0) || degrees < Shaking) return;
        _shake = MathF.Min(degrees, 8f);
        _shakeSeconds = _shakeLeft = seconds;
    }

    /// <summary>
    /// Shakes the player's view for a blast at <paramref name="at"/>: full <paramref name="degrees"/> on top of it,
    /// less with the distance, none from <paramref name="reach"/> metres on.
    /// </summary>
    public static void ShakeFrom(Vector3 at, float degrees, float reach, float seconds = 0.5f)
    {
        if (ClassInstance.Live(Instance) is not { } look || !(reach > 0)) return;
        float d = Vector3.Distance(look.Transform.Position, at);
        if (d >= reach) return;
        float k = 1 - d / reach;
        look.Shake(degrees * k * k, seconds);
    }

    // A wobble of a few unrelated frequencies, dying out: it never turns the aim for good.
    private void StepShake(float dt)
    {
        if (_shakeLeft <= 0)
        {
            _shakePitch = _shakeYaw = _shakeRoll = 0;
            return;
        }
        _shakeLeft = MathF.Max(0, _shakeLeft - dt);
        _shakeClock += dt;
        float a = Shaking;
        _shakePitch = a * MathF.Sin(_shakeClock * 47f);
        _shakeYaw = a * 0.7f * MathF.Sin(_shakeClock * 31f + 1.3f);
        _shakeRoll = a * 0.8f * MathF.Sin(_shakeClock * 23f + 2.1f);
    }

    /// <summary>Pixels a mouse press on the stick's half may move and still be a click that takes the mouse.</summary>
    public const float ClickSlop = UI.UiSystem.DragThreshold;

    // A mouse click anywhere on the range takes the mouse. On the stick's half the click is known only once
    // it is let go without having moved: a press that drags is the stick's. A finger never takes it.
    private void TakeMouse(InputState input)
    {
        // What gave the mouse back has gone (a panel closed, an advert ended, the game resumed): it is taken
        // again once the click that closed it is over, so the next click fires. Not in the frame it was
        // given back, before the interface has laid out the panel that wants it.
        if (input.CursorOwed)
        {
            if (_owedSince < 0) _owedSince = Time.Frame;
            if (Time.Frame > _owedSince && !Host.Ui.ModalShown && !input.PointerHeld && !input.PointerReleased)
            {
                Capture(input);
                return;
            }
        }
        else _owedSince = -1;
        if (input.PointerPressed)
        {
            _clickPending = false;
            if (input.PointerIsTouch || Host.Ui.PointerOverUi) return;
            if (!OnStickHalf(input))
            {
                Capture(input);
                return;
            }
            _clickPending = true;
            _pressAt = input.PointerPosition;
        }
        if (!_clickPending) return;
        if (Vector2.Distance(input.PointerPosition, _pressAt) > ClickSlop) _clickPending = false;
        else if (!input.PointerHeld)
        {
            _clickPending = false;
            Capture(input);
        }
    }

    private void Capture(InputState input)
    {
        input.TakeCursor();
        _owedSince = -1;
        CapturedThisFrame = true;
    }

    // With an on-screen stick in the scene, a press on the left half may be the stick's.
    private static bool OnStickHalf(InputState input) =>
        ClassInstance.Live(TouchStick.Instance) is { Enabled: true } && input.PointerPosition.X < input.ScreenSize.X / 2;

    /// <summary>Turns by degrees: right for positive yaw, down for positive pitch (up when Y is inverted).</summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        _yaw -= yawDegrees;
        // The scene's invert and the player's choice each flip it.
        bool invert = InvertY ^ (Host?.Input.Controls.InvertY ?? false);
        _pitch -= invert ? -pitchDegrees : pitchDegrees;
        _pitch = Math.Clamp(_pitch, MinPitch, MaxPitch);
        _yaw %= 360f;
    }

    /// <summary>Points the view at angles in degrees (yaw about up, pitch up positive).</summary>
    public void LookAt(float yaw, float pitch)
    {
        _yaw = yaw;
        _pitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        Apply();
    }

    /// <summary>Kicks the view up by a recoil, with a little sideways wander.</summary>
    public void AddRecoil(float degrees)
    {
        _kick = MathF.Min(_kick + degrees, 12f);
        _yaw += Random.Range(-0.25f, 0.25f) * degrees;
    }

    private void Apply()
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathF.PI / 180f);
        if (Body is not null && Body != Owner) Body.Transform.Rotation = yaw;
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (_pitch + _kick + _shakePitch) * MathF.PI / 180f);
        // The shake turns the eye alone, never the body it walks with.
        if (_shakeYaw != 0 || _shakeRoll != 0)
            pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _shakeYaw * MathF.PI / 180f) * pitch * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _shakeRoll * MathF.PI / 180f);
        if (Body is null || Body == Owner) Transform.Rotation = yaw * pitch;
        else Transform.LocalRotation = pitch;
    }
}
