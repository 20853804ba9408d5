using System.Numerics;
using Raylib_cs;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// The native window: reads the keyboard and mouse into the host's input each frame, and draws the
/// scene (at the quality level's render scale) and then the interface on top.
/// </summary>
internal sealed unsafe class GameWindow : IDisposable, IDisplayControl
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly Key[] KeyOfRaylib = BuildReverseMap();
    private readonly int[] _keyPresses = new int[(int)Key.F12 + 1];
    private readonly RawButtons? _rawButtons;
    private readonly DebugLog _log;

    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
    ];

    private readonly LitShader _shader;
    private readonly ProceduralTextures _textures;
    private readonly GpuMeshes _meshes;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly AdRenderer _ads;
    private string? _notice;
    private double _noticeUntil;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _cursorLocked;
    private bool _cursorHidden;

    public GameWindow(int width, int height, bool fullscreen, int frameCap, bool vsync, DebugLog log, bool exclusive = false)
    {
        _frameCap = frameCap;
        _vsync = vsync;
        _log = log;
        NativeMessages.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(width, height, "Shooting Range");
        NativeMessages.WriteTo(log);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        // 0 leaves the loop unpaced: frames come as fast as they are drawn.
        Raylib.SetTargetFPS(frameCap);
        if (fullscreen) Mode = exclusive ? DisplayMode.FullScreen : DisplayMode.Borderless;
        _shader = new LitShader();
        _textures = new ProceduralTextures(smooth: true);
        _meshes = new GpuMeshes();
        _scene = new SceneRenderer(_shader, _textures, _meshes);
        _ui = new UiRenderer();
        _ads = new AdRenderer(_ui);
        Audio = new RaylibAudio(log);
        _rawButtons = RawButtons.Open();
        if (_rawButtons is null) log.Write("window: no raw X input events; a click that ends between two frames may be missed");
        log.Write($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, font {_ui.FontName}");
    }

    public RaylibAudio Audio { get; }

    // The taskbar and the window switcher show this (on X11 as _NET_WM_ICON); drawn at start from the same
    // drawing as the installed icons. GLFW names the window's class after its title ("Shooting Range"),
    // which the menu entry's StartupWMClass matches.
    private static void SetIcon()
    {
        var drawing = IconArt.Draw(256);
        var icon = IconArt.Scaled(drawing, 64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        Raylib.UnloadImage(drawing);
    }

    /// <summary>Parts of the picture left out, for measuring what each costs.</summary>
    public RenderParts Off
    {
        get => _scene.Off;
        init => _scene.Off = value;
    }

    /// <summary>The F3 overlay; the loop gives it each frame's figures.</summary>
    public PerfOverlay Perf { get; } = new();

    private readonly CaptionsView _captions = new();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public int DrawCalls => _sceneHidden ? 0 : _scene.DrawCalls;

    private bool _sceneHidden;

    public int Triangles => _scene.Triangles;

    /// <summary>The triangles of the last frame counted by their size on screen; null when it showed no scene.</summary>
    public Platform.Rendering.TriangleCensus? TriangleCensus() => _sceneHidden ? null : _scene.Census();

    public int Shadows => _scene.ShadowCount;

    public int ShadowRays => _scene.ShadowRays;

    public int UiElements => _ui.Elements;

    /// <summary>The font size in pixels a label is drawn at (measured: for reports).</summary>
    public float DrawnTextPixels(ShootingRange.Platform.UI.Label label, ShootingRange.Platform.UI.UiItem item) => _ui.DrawnPixels(label, item);

    public int Width => Raylib.GetScreenWidth();

    /// <summary>True while the window fills the screen (F11, --fullscreen or the settings' display page).</summary>
    public bool Fullscreen => Mode != DisplayMode.Window;

    private int _frameCap;
    private bool _vsync;
    private (int, int)[]? _sizes;
    private (int, int) _windowSize;

    // The usual window sizes; those that fit on the monitor are offered with the monitor's own.
    private static readonly (int, int)[] UsualSizes =
        [(640, 360), (960, 540), (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public DisplayMode Mode
    {
        get => Raylib.IsWindowFullscreen() ? DisplayMode.FullScreen
            : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? DisplayMode.Borderless : DisplayMode.Window;
        set
        {
            if (value == Mode) return;
            // The window's own size, to come back to from full screen.
            if (Mode == DisplayMode.Window) _windowSize = (Width, Height);
            // Back to a window first: raylib switches each way from a window only.
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            if (value == DisplayMode.Window && _windowSize is var (w, h) && w > 0) Raylib.SetWindowSize(w, h);
            if (value == DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
            else if (value == DisplayMode.FullScreen)
            {
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            _log.Write($"window: {value}");
        }
    }

    public IReadOnlyList<(int Width, int Height)> Sizes
    {
        get
        {
            if (_sizes is not null) return _sizes;
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            var sizes = new List<(int, int)>();
            foreach (var (w, h) in UsualSizes)
                if (mw <= 0 || (w <= mw && h <= mh)) sizes.Add((w, h));
            if (mw > 0 && !sizes.Contains((mw, mh))) sizes.Add((mw, mh));
            sizes.Sort();
            return _sizes = sizes.ToArray();
        }
    }

    public void Resize(int width, int height)
    {
        Mode = DisplayMode.Window;
        Raylib.SetWindowSize(width, height);
    }

    public bool Vsync
    {
        get => _vsync;
        set
        {
            _vsync = value;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public int FrameCap
    {
        get => _frameCap;
        set
        {
            _frameCap = Math.Max(0, value);
            Raylib.SetTargetFPS(_frameCap);
        }
    }

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Seconds the last frame took, as raylib measured it (with the frame cap's wait).</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public void SceneChanged() => _scene.SceneChanged();

    /// <summary>Fills the host's input for the coming frame.</summary>
    public void ReadInput(InputState input)
    {
        NativeMessages.WriteTo(_log);
        input.BeginFrame();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // raylib queues every key that went down, even one already let go again: such a tap still counts.
        Array.Clear(_keyPresses);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < KeyOfRaylib.Length && KeyOfRaylib[k] != Key.None) _keyPresses[(int)KeyOfRaylib[k]]++;
        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl), _keyPresses[(int)key]);
        ReadPointer(input);
        ReadPad(input);
        input.WindowFocused = Raylib.IsWindowFocused();
        input.SetRightButton(Raylib.IsMouseButtonDown(MouseButton.Right));
        input.AddMouseDelta(Raylib.GetMouseDelta());
        input.AddScroll(Raylib.GetMouseWheelMove());
        if (input.CursorLocked != _cursorLocked)
        {
            if (input.CursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _cursorLocked = input.CursorLocked;
        }
        bool hide = !input.CursorVisible && !input.CursorLocked;
        if (hide != _cursorHidden)
        {
            if (hide) Raylib.HideCursor();
            else Raylib.ShowCursor();
            _cursorHidden = hide;
        }
    }

    // The first pad, looked for every frame so one plugged in or pulled out mid-game is picked up.
    private void ReadPad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != input.PadConnected)
        {
            _log.Write(connected ? $"pad: {Raylib.GetGamepadName_(0)} connected" : "pad: disconnected");
            input.PadConnected = connected;
        }
        foreach (var (pad, rl) in PadButtons) input.SetPad(pad, connected && Raylib.IsGamepadButtonDown(0, rl));
        // Triggers are axes from -1 (at rest) to 1 on most pads; some also report them as buttons.
        input.SetPad(PadButton.LeftTrigger, connected && (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.3f));
        input.SetPad(PadButton.RightTrigger, connected && (Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.3f));
        if (!connected)
        {
            input.SetPadSticks(Vector2.Zero, Vector2.Zero);
            return;
        }
        input.SetPadSticks(
            new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
            new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
    }

    private void ReadPointer(InputState input)
    {
        var position = Raylib.GetMousePosition();
        if (_rawButtons is null)
        {
            input.SetPointer(position, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0);
            return;
        }
        // Raw events come from the whole screen: a press counts when it is this window that was clicked.
        bool ours = Raylib.IsWindowFocused() && (_cursorLocked || Raylib.IsCursorOnScreen());
        int presses = _rawButtons.Read(ours);
        input.SetPointer(position, _rawButtons.Down, presses);
        input.PointerIsTouch = _rawButtons.LastPressTouch;
    }

    /// <summary>Draws a frame; with a path, the finished picture is also written there as a PNG.</summary>
    public void Draw(Host host, string? screenshotPath)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Window keys go through the game's input, so a tap between frames or an input script works them too.
        if (host.Input.GetKeyDown(Key.F3)) Perf.Visible = !Perf.Visible;
        if (host.Input.GetKeyDown(Key.F11)) Mode = Mode == DisplayMode.Window ? DisplayMode.Borderless : DisplayMode.Window;
        float scale = host.Quality.RenderScale;
        var camera = Camera.Find(host);
        Raylib.BeginDrawing();
        // Behind an opaque backdrop over the whole window the scene would not show: it is not drawn.
        // A full-screen advert hides the scene and the interface alike.
        bool advert = AdRenderer.CoversWindow(host.Ads);
        bool ui = (Off & RenderParts.Ui) == 0 && !advert;
        int backdrop = ui ? UiRenderer.Backdrop(host.Ui.Items, w, h) : -1;
        _sceneHidden = backdrop >= 0 || advert;
        if (!_sceneHidden && scale < 0.999f)
        {
            int tw = Math.Max(16, (int)(w * scale)), th = Math.Max(16, (int)(h * scale));
            if (!_hasTarget || _target.Texture.Width != tw || _target.Texture.Height != th)
            {
                if (_hasTarget) Raylib.UnloadRenderTexture(_target);
                _target = Raylib.LoadRenderTexture(tw, th);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                _hasTarget = true;
            }
            Raylib.BeginTextureMode(_target);
            _scene.Draw(host, camera, tw, th);
            Raylib.EndTextureMode();
            // Render textures come out upside down; a negative source height flips them back.
            var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        else if (!_sceneHidden) _scene.Draw(host, camera, w, h);
        _ui.CacheText = (Off & RenderParts.TextCache) == 0;
        if (ui) _ui.Draw(host.Ui.Items, Math.Max(0, backdrop));
        if (host.Ui.FocusShown)
        {
            // The pad's focus: a bright ring just outside the button.
            var f = host.Ui.FocusBox;
            float t = MathF.Max(3, h / 240f);
            Raylib.DrawRectangleLinesEx(new Rectangle(f.Min.X - t - 2, f.Min.Y - t - 2, f.Size.X + 2 * t + 4, f.Size.Y + 2 * t + 4), t, new Raylib_cs.Color(255, 214, 90, 255));
        }
        _captions.Draw(_ui, host.Audio.Captions, Raylib.GetFrameTime(), w, h);
        _ads.Draw(host.Ads, w, h);
        DrawNotice(w, h);
        Perf.Draw(_ui, h);
        if (screenshotPath is not null) Screenshot(screenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>Shows a message in a box low in the middle of the window for a few seconds (a damaged save, a scene that failed to load).</summary>
    public void Notice(string text, double seconds = 8)
    {
        // One still on show stays in front of the new one (a failed save, then the log stopping), unless it is long already.
        bool showing = _notice is not null && Raylib.GetTime() <= _noticeUntil;
        _notice = showing && _notice!.Length + text.Length < 360 ? _notice + "  ·  " + text : text;
        _noticeUntil = Raylib.GetTime() + seconds;
    }

    // Low in the middle, clear of the titles and the HUD along the top and of the corners' health and rounds,
    // above the captions' lines at the bottom; as wide as its text.
    private void DrawNotice(int width, int height)
    {
        if (_notice is null) return;
        if (Raylib.GetTime() > _noticeUntil)
        {
            _notice = null;
            return;
        }
        var lines = _ui.Wrap(_notice, 22, MathF.Min(width - 80, 900));
        float widest = 0;
        for (int i = 0; i < lines.Count; i++) widest = MathF.Max(widest, _ui.Measure(lines[i], 22).X);
        float boxWidth = widest + 40, boxHeight = 20 + 28 * lines.Count;
        float x = (width - boxWidth) / 2, y = MathF.Min(height * 0.76f, height - 130 - boxHeight);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, boxWidth, boxHeight), 0.25f, 6, new Raylib_cs.Color(120, 30, 20, 230));
        for (int i = 0; i < lines.Count; i++) _ui.DrawText(lines[i], new Vector2(x + 20, y + 10 + 28 * i), 22, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Shows a message in the window until it is closed (or <paramref name="frames"/> have been drawn), for a
    /// broken content file or a missing scene: the player sees what went wrong instead of a vanished window.
    /// </summary>
    public void ShowError(string title, string message, long frames, string? screenshotPath)
    {
        var lines = message.Split('\n');
        for (long f = 0; !Raylib.WindowShouldClose() && f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
            _ui.DrawText(title, new Vector2(40, 40), 34, new Raylib_cs.Color(255, 150, 120, 255));
            for (int i = 0; i < lines.Length && i < 24; i++)
                _ui.DrawText(lines[i].TrimEnd(), new Vector2(40, 100 + i * 26), 20, new Raylib_cs.Color(230, 235, 240, 255));
            _ui.DrawText("Close the window to quit.", new Vector2(40, Raylib.GetScreenHeight() - 50), 20, new Raylib_cs.Color(160, 170, 180, 255));
            if (screenshotPath is not null && f + 1 == frames) Screenshot(screenshotPath);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Why the last screenshot asked for could not be written; null when it was.</summary>
    public string? ScreenshotError { get; private set; }

    private void Screenshot(string path)
    {
        // The picture is taken before the buffers swap, so it is exactly this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            ScreenshotError = Raylib.ExportImage(image, path) ? null : "the picture could not be written there";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = e.Message;
        }
        Raylib.UnloadImage(image);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        ]);
        return map.ToArray();
    }

    private static Key[] BuildReverseMap()
    {
        var map = new Key[512];
        foreach (var (key, rl) in Keys) map[(int)rl] = key;
        return map;
    }

    public void Dispose()
    {
        _rawButtons?.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        Audio.Dispose();
        _ui.Dispose();
        _scene.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
        Raylib.CloseWindow();
    }
}
