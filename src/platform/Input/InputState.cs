using System.Numerics;

namespace ShootingRange.Platform.Input;

/// <summary>
/// This frame's input: keys, the pointer, mouse movement and touches. On the desktop the left mouse
/// button is touch 0. The window (or a test) feeds it before each frame; the game only reads it.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly Touch[] _touches = new Touch[4];
    private int _touchCount;
    private bool _pointerWasDown;
    private Vector2 _pressPosition;

    /// <summary>Size of the window in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Mouse movement this frame in pixels (also while the cursor is captured).</summary>
    public Vector2 MouseDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the pointer (touch 0) went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the pointer was let go.</summary>
    public bool PointerReleased { get; private set; }

    public bool RightButtonHeld { get; private set; }

    public int TouchCount => _touchCount;

    /// <summary>Whether the system cursor shows; the window applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Whether the cursor is captured for mouse look; the window applies it.</summary>
    public bool CursorLocked { get; set; }

    public Touch GetTouch(int index) =>
        index >= 0 && index < _touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"there are {_touchCount} touches");

    public bool GetKey(Key key) => _down[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _pressed[(int)key];

    public bool GetKeyUp(Key key) => _released[(int)key];

    /// <summary>Starts a new frame of input: what went down or up last frame no longer counts.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0;
        PointerPressed = false;
        PointerReleased = false;
    }

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (down && !_down[k]) _pressed[k] = true;
        if (!down && _down[k]) _released[k] = true;
        _down[k] = down;
    }

    public void AddMouseDelta(Vector2 delta) => MouseDelta += delta;

    public void AddScroll(float delta) => ScrollDelta += delta;

    public void SetRightButton(bool held) => RightButtonHeld = held;

    /// <summary>Sets the pointer for this frame and derives touch 0 from the left button.</summary>
    public void SetPointer(Vector2 position, bool leftHeld)
    {
        var delta = position - PointerPosition;
        PointerPosition = position;
        PointerPressed = leftHeld && !_pointerWasDown;
        PointerReleased = !leftHeld && _pointerWasDown;
        PointerHeld = leftHeld;
        _touchCount = 0;
        if (PointerPressed)
        {
            _pressPosition = position;
            _touches[_touchCount++] = new Touch(0, TouchPhase.Began, position, Vector2.Zero);
        }
        else if (leftHeld)
            _touches[_touchCount++] = new Touch(0, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta);
        else if (PointerReleased)
            _touches[_touchCount++] = new Touch(0, TouchPhase.Ended, position, delta);
        _pointerWasDown = leftHeld;
    }

    /// <summary>A further finger after the pointer's (the desktop has only the one; tests add more).</summary>
    internal void AddTouch(Touch touch)
    {
        if (_touchCount < _touches.Length) _touches[_touchCount++] = touch;
    }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition => _pressPosition;
}
