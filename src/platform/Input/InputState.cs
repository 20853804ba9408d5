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
    private const int KeyCount = (int)Key.MouseMiddle + 1;
    private readonly Channel[] _keys = new Channel[KeyCount];
    private Channel _pointer;
    private Channel _fire;
    private Channel _right, _middle;
    private readonly Channel[] _pad = new Channel[(int)PadButton.Right + 1];
    private Vector2 _leftStick, _rightStick, _scriptLeft, _scriptRight;
    private bool _scriptLeftActive, _scriptRightActive;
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

    public bool RightButtonHeld => _right.Down;

    /// <summary>The player's bindings of actions to keys and mouse buttons, and their view choices.</summary>
    public PlayerControls Controls { get; } = new();

    /// <summary>True while the control bound to the action is held.</summary>
    public bool Held(GameAction action) => GetKey(Controls[action]);

    /// <summary>True in the frame the control bound to the action went down.</summary>
    public bool Pressed(GameAction action) => GetKeyDown(Controls[action]);

    /// <summary>Aiming: the control bound to aim (the right mouse button) or its pad button (the left trigger).</summary>
    public bool AimHeld => Held(GameAction.Aim) || PadHeld(GameAction.Aim);

    /// <summary>True while the pad button bound to the action is held; false for an action the pad has no button for.</summary>
    public bool PadHeld(GameAction action) => Controls.Pad(action) is { } b && _pad[(int)b].Down;

    /// <summary>True in the frame the pad button bound to the action went down.</summary>
    public bool PadPressed(GameAction action) => Controls.Pad(action) is { } b && GetPadDown(b);

    private bool PadWas(GameAction action) => Controls.Pad(action) is { } b && _pad[(int)b].Was;

    /// <summary>Whether the window has the keyboard's focus (the window tells; always true without one).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>True while a pad is plugged in (the window tells); its buttons and sticks read as rest otherwise.</summary>
    public bool PadConnected { get; set; }

    /// <summary>How far a stick must lean (0 to 1) before it counts; below it the stick reads 0.</summary>
    public float PadDeadZone { get; set; } = 0.15f;

    /// <summary>How fast the right stick turns the view, 1 being the usual.</summary>
    public float PadLookSpeed { get; set; } = 1;

    /// <summary>The left stick after the dead zone: x right, y forward, each −1 to 1.</summary>
    public Vector2 PadMove => _scriptLeftActive ? _scriptLeft : _leftStick;

    /// <summary>The right stick after the dead zone: x right, y down (as the mouse), each −1 to 1.</summary>
    public Vector2 PadLook => _scriptRightActive ? _scriptRight : _rightStick;

    public bool GetPad(PadButton button) => _pad[(int)button].Down;

    /// <summary>True in the frame the pad button went down.</summary>
    public bool GetPadDown(PadButton button) => _pad[(int)button].Down && !_pad[(int)button].Was;

    /// <summary>The trigger pulled without the mouse (an input script, the pad's fire button): fires whether or not the cursor is captured.</summary>
    public bool FireHeld => _fire.Down || PadHeld(GameAction.Fire);

    /// <summary>True in the frame that trigger was pulled.</summary>
    public bool FirePressed => FireHeld && !(_fire.Was || PadWas(GameAction.Fire));

    public int TouchCount => PointerTouches + _extraCount;

    private int PointerTouches => _pointer.Down || _pointer.Was ? 1 : 0;

    // Fingers after the pointer's: the desktop has only the one, tests add more.
    private readonly Touch[] _extraTouches = new Touch[3];
    private int _extraCount;

    /// <summary>A further finger after the pointer's, for this frame.</summary>
    internal void AddTouch(Touch touch)
    {
        if (_extraCount < _extraTouches.Length) _extraTouches[_extraCount++] = touch;
    }

    /// <summary>Whether the system cursor shows; the window applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Whether the cursor is captured for mouse look; the window applies it.</summary>
    public bool CursorLocked { get; set; }

    private bool _cursorOwed;
    private int _loadsSinceOwed;

    /// <summary>
    /// True when a panel or an advert gave back the mouse that was taken for looking (or the player paused):
    /// the camera look takes it again once that has gone, so the first click after it fires. It carries into
    /// the next scene (next level, play again) but not past it: after a trip through the menu a click takes it.
    /// </summary>
    public bool CursorOwed => _cursorOwed && _loadsSinceOwed <= 1;

    /// <summary>Gives the mouse back for something on screen to be clicked, to be taken again once it has gone (nothing happens while it is free).</summary>
    public void LendCursor()
    {
        if (CursorLocked) OweCursor();
    }

    /// <summary>Frees the mouse and marks it to be taken again, whether or not it was taken (a pause asked for by the player).</summary>
    public void OweCursor()
    {
        CursorLocked = false;
        _cursorOwed = true;
        _loadsSinceOwed = 0;
    }

    /// <summary>Takes the mouse for looking; nothing is owed any more.</summary>
    public void TakeCursor()
    {
        CursorLocked = true;
        _cursorOwed = false;
    }

    /// <summary>The host tells of each scene loaded, so a mouse owed in one range is not taken in a scene after the next.</summary>
    internal void SceneLoaded()
    {
        if (_loadsSinceOwed < int.MaxValue) _loadsSinceOwed++;
    }

    /// <summary>True when the pointer's current (or last) press came from a touch screen, not a mouse; the window tells.</summary>
    public bool PointerIsTouch { get; set; }

    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= TouchCount) throw new ArgumentOutOfRangeException(nameof(index), $"there are {TouchCount} touches");
        if (index >= PointerTouches) return _extraTouches[index - PointerTouches];
        var p = PointerPosition;
        if (PointerPressed) return new Touch(0, TouchPhase.Began, p, Vector2.Zero);
        var delta = p - _lastPointer;
        if (PointerReleased) return new Touch(0, TouchPhase.Ended, p, delta);
        return new Touch(0, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p, delta);
    }

    public bool GetKey(Key key) => Down(key, now: true);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => Down(key, now: true) && !Down(key, now: false);

    public bool GetKeyUp(Key key) => !Down(key, now: true) && Down(key, now: false);

    // The pad's B (back) and Start (pause) count as Escape, so menus and ranges need one way out, not two.
    // The mouse buttons read as keys too, so an action may be bound to one.
    private bool Down(Key key, bool now)
    {
        var k = _keys[(int)key];
        if (now ? k.Down : k.Was) return true;
        switch (key)
        {
            case Key.MouseLeft: return now ? _pointer.Down : _pointer.Was;
            case Key.MouseRight: return now ? _right.Down : _right.Was;
            case Key.MouseMiddle: return now ? _middle.Down : _middle.Was;
        }
        if (key != Key.Escape) return false;
        // The pad's B and its pause button (Start) go back as Escape does.
        var b = _pad[(int)PadButton.B];
        var start = _pad[(int)(Controls.Pad(GameAction.Pause) ?? PadButton.Start)];
        return now ? b.Down || start.Down : b.Was || start.Was;
    }

    /// <summary>True when any key went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++)
                if (_keys[i].Down && !_keys[i].Was) return true;
            return false;
        }
    }

    /// <summary>
    /// Closes the person's share of this frame's input (the devices and an input script, fed so far): true
    /// when a key or button of theirs went down since the last call. What is fed after it (the built-in
    /// player's) is not theirs, so a key the built-in player already holds still counts when the person
    /// presses it too. Call it once a frame, before the built-in player feeds.
    /// </summary>
    public bool EndPersonInput()
    {
        bool pressed = false;
        for (int i = 1; i < _keys.Length; i++) pressed |= _keys[i].PersonPress();
        for (int i = 0; i < _pad.Length; i++) pressed |= _pad[i].PersonPress();
        pressed |= _pointer.PersonPress();
        pressed |= _fire.PersonPress();
        pressed |= _right.PersonPress();
        pressed |= _middle.PersonPress();
        return pressed;
    }

    /// <summary>Starts a new frame of input: what went down or up last frame no longer counts.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i].Begin();
        if (PointerPressed) _pressPosition = PointerPosition;
        _lastPointer = PointerPosition;
        _pointer.Begin();
        _fire.Begin();
        _extraCount = 0;
        _right.Begin();
        _middle.Begin();
        for (int i = 0; i < _pad.Length; i++) _pad[i].Begin();
        _scriptLeftActive = _scriptRightActive = false;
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

    public void SetRightButton(bool held, int presses = 0) => _right.Feed(held, presses);

    public void SetMiddleButton(bool held, int presses = 0) => _middle.Feed(held, presses);

    /// <summary>The pad's reading of a button, as for keys.</summary>
    public void SetPad(PadButton button, bool down, int presses = 0) => _pad[(int)button].Feed(down, presses);

    /// <summary>The pad's sticks as the device reads them (y down), before the dead zone.</summary>
    public void SetPadSticks(Vector2 left, Vector2 right)
    {
        _leftStick = DeadZone(new Vector2(left.X, -left.Y));
        _rightStick = DeadZone(right);
    }

    /// <summary>An input script holds a pad button this frame.</summary>
    public void ScriptPad(PadButton button) => _pad[(int)button].Script = true;

    /// <summary>An input script leans a stick this frame (left: x right, y forward; right: x right, y down), before the dead zone.</summary>
    public void ScriptStick(bool left, Vector2 value)
    {
        if (left)
        {
            _scriptLeft = DeadZone(value);
            _scriptLeftActive = true;
        }
        else
        {
            _scriptRight = DeadZone(value);
            _scriptRightActive = true;
        }
    }

    // A round dead zone, with the rest of the travel stretched so the stick still reaches 1.
    private Vector2 DeadZone(Vector2 v)
    {
        float length = v.Length();
        if (!(length > PadDeadZone)) return Vector2.Zero;
        float dz = Math.Clamp(PadDeadZone, 0, 0.95f);
        float scaled = Math.Min(1, (length - dz) / (1 - dz));
        return v / length * scaled;
    }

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

        /// <summary>Held by the person (device or input script) at the last <see cref="PersonPress"/>.</summary>
        private bool _personWas;

        public readonly bool Down => _shown || Script;

        public void Begin()
        {
            Was = Down;
            Script = false;
        }

        /// <summary>True when the person's hold began since the last call; only what was fed so far counts.</summary>
        public bool PersonPress()
        {
            bool down = Down;
            bool pressed = down && !_personWas;
            _personWas = down;
            return pressed;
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
