using System.Numerics;

namespace ShootingRange.Platform.Input;

/// <summary>
/// This frame's input: keys, the pointer, mouse movement, touches, and the trigger and look of an input
/// script. On the desktop the left mouse button is touch 0. The window (or a test) feeds it before each
/// frame, an input script adds to it; the game only reads it.
/// </summary>
/// <remarks>
/// A press and release that both arrive between two frames (a touchpad tap, a fast or automated click, a
/// tapped key) are not lost: the press shows this frame and the release the next, so every reader sees an
/// ordinary one-frame press.
/// </remarks>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly Channel[] _keys = new Channel[KeyCount];
    private Channel _pointer;
    private Channel _fire;
    private Vector2 _devicePointer;
    private Vector2 _scriptPointer;
    private bool _scriptPointerActive;
    private Vector2 _lastPointer;
    private Vector2 _pressPosition;

    /// <summary>Size of the window in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition => _scriptPointerActive ? _scriptPointer : _devicePointer;

    /// <summary>Mouse movement this frame in pixels (also while the cursor is captured).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Turning asked for this frame without the mouse (an input script, a stick), in mouse pixels; applied whether or not the cursor is captured.</summary>
    public Vector2 LookDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public bool PointerHeld => _pointer.Down;

    /// <summary>True in the frame the pointer (touch 0) went down.</summary>
    public bool PointerPressed => _pointer.Down && !_pointer.Was;

    /// <summary>True in the frame the pointer was let go.</summary>
    public bool PointerReleased => !_pointer.Down && _pointer.Was;

    public bool RightButtonHeld { get; private set; }

    /// <summary>The trigger pulled without the mouse (an input script, a pad): fires whether or not the cursor is captured.</summary>
    public bool FireHeld => _fire.Down;

    /// <summary>True in the frame that trigger was pulled.</summary>
    public bool FirePressed => _fire.Down && !_fire.Was;

    public int TouchCount => _pointer.Down || _pointer.Was ? 1 : 0;

    /// <summary>Whether the system cursor shows; the window applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Whether the cursor is captured for mouse look; the window applies it.</summary>
    public bool CursorLocked { get; set; }

    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= TouchCount) throw new ArgumentOutOfRangeException(nameof(index), $"there are {TouchCount} touches");
        var p = PointerPosition;
        if (PointerPressed) return new Touch(0, TouchPhase.Began, p, Vector2.Zero);
        var delta = p - _lastPointer;
        if (PointerReleased) return new Touch(0, TouchPhase.Ended, p, delta);
        return new Touch(0, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p, delta);
    }

    public bool GetKey(Key key) => _keys[(int)key].Down;

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _keys[(int)key].Down && !_keys[(int)key].Was;

    public bool GetKeyUp(Key key) => !_keys[(int)key].Down && _keys[(int)key].Was;

    /// <summary>Starts a new frame of input: what went down or up last frame no longer counts.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i].Begin();
        if (PointerPressed) _pressPosition = PointerPosition;
        _lastPointer = PointerPosition;
        _pointer.Begin();
        _fire.Begin();
        MouseDelta = Vector2.Zero;
        LookDelta = Vector2.Zero;
        ScrollDelta = 0;
    }

    /// <summary>
    /// The keyboard's reading of a key: down now or not, and how many times it went down since the last
    /// reading (0 or 1 for a key read every frame; 1 with <paramref name="down"/> false for a tap in between).
    /// </summary>
    public void SetKey(Key key, bool down, int presses = 0) => _keys[(int)key].Feed(down, presses);

    public void AddMouseDelta(Vector2 delta) => MouseDelta += delta;

    public void AddLook(Vector2 delta) => LookDelta += delta;

    public void AddScroll(float delta) => ScrollDelta += delta;

    public void SetRightButton(bool held) => RightButtonHeld = held;

    /// <summary>The device's reading of the trigger (a pad's), as for keys.</summary>
    public void SetFire(bool held, int presses = 0) => _fire.Feed(held, presses);

    /// <summary>
    /// The mouse's reading: where the pointer is, whether the left button is down, and how many times it
    /// went down since the last reading (a click that began and ended in between counts).
    /// </summary>
    public void SetPointer(Vector2 position, bool leftHeld, int presses = 0)
    {
        // The script's pointer stays where it clicked until the real mouse moves.
        if (position != _devicePointer) _scriptPointerActive = false;
        _devicePointer = position;
        _pointer.Feed(leftHeld, presses);
    }

    /// <summary>An input script holds a key down this frame (on top of the keyboard).</summary>
    public void ScriptKey(Key key) => _keys[(int)key].Script = true;

    /// <summary>An input script puts the pointer somewhere this frame, with the left button down or not.</summary>
    public void ScriptPointer(Vector2 position, bool held)
    {
        _scriptPointer = position;
        _scriptPointerActive = true;
        if (held) _pointer.Script = true;
    }

    /// <summary>An input script holds the trigger this frame.</summary>
    public void ScriptFire() => _fire.Script = true;

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition => PointerPressed ? PointerPosition : _pressPosition;

    /// <summary>
    /// One button as the game sees it: the device's state, shown with every change lasting at least a frame,
    /// or'ed with what an input script holds this frame.
    /// </summary>
    private struct Channel
    {
        /// <summary>The device's state as shown to the game.</summary>
        private bool _shown;

        /// <summary>The device's state at its last reading.</summary>
        private bool _real;

        /// <summary>Changes that came faster than frames and are still to be shown, one a frame.</summary>
        private byte _queued;

        /// <summary>Held by an input script this frame.</summary>
        public bool Script;

        /// <summary>What the game saw last frame.</summary>
        public bool Was;

        public readonly bool Down => _shown || Script;

        public void Begin()
        {
            Was = Down;
            Script = false;
        }

        public void Feed(bool down, int presses)
        {
            if (presses < 0) presses = 0;
            // How many ups and downs took the device from its last reading to this one.
            int changes = !_real
                ? (down ? 2 * Math.Max(presses, 1) - 1 : 2 * presses)
                : (down ? 2 * presses : 2 * presses + 1);
            _real = down;
            int queued = _queued + changes;
            // A burst is shortened in pairs, so the state shown still ends where the device is.
            while (queued > 4) queued -= 2;
            if (queued > 0)
            {
                _shown = !_shown;
                queued--;
            }
            _queued = (byte)queued;
        }
    }
}
