using System.Numerics;
using ShootingRange.Game.Menus;
using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Settings;

/// <summary>
/// The settings' display and sound page: all six quality levels, window or full screen, the window's size,
/// vsync, the frame cap, and the effects' and the interface's shares of the volume. Each change is made at
/// once; the desktop keeps what was left in its settings file. Levels 0, 3 and 5 are set through the
/// settings screen's own quality buttons (<see cref="settings"/>), the other three here.
/// </summary>
public sealed class DisplayPage : Component
{
    /// <summary>The area the rows are laid out in (reference units from its top left).</summary>
    public SceneObject? rows;

    /// <summary>The settings screen whose quality operations set levels 0, 3 and 5.</summary>
    public SettingsManager? settings;

    public Color Marked = new(0.72f, 0.52f, 0.16f, 0.95f);
    public Color Face = new(0.12f, 0.16f, 0.22f, 0.9f);

    /// <summary>The frame caps offered, 0 being none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];

    /// <summary>The debug line of each level the settings screen's own buttons do not set.</summary>
    private static readonly string?[] QualityLines =
        [null, "Quality settings set to 'Fast'", "Quality settings set to 'Simple'", null, "Quality settings set to 'Beautiful'", null];

    private const float RowHeight = 46, LabelWidth = 250, Gap = 8;
    private static readonly string[] ModeNames = ["Window", "Full screen", "Borderless"];
    private static readonly string[] CapNames = ["30", "60", "120", "144", "240", "none"];

    private readonly Image?[] _quality = new Image?[6];
    private readonly Image?[] _mode = new Image?[3];
    private Label? _size, _vsync, _cap, _effects, _interface, _scale;
    private float _shownScale = -1;
    private bool _built;
    // What the labels show now; they are written again only when it changes.
    private int _shownLevel = -1, _shownMode = -1, _shownW, _shownH, _shownCap = -2, _shownEffects = -1, _shownInterface = -1, _shownVsync = -1;

    private IDisplayControl? Display => Host.Display;

    protected override void OnStart() => Build();

    protected override void OnUpdate() => Refresh();

    /// <summary>Levels 1, 2 and 4 (0, 3 and 5 are the settings screen's own buttons).</summary>
    public void quality(int level)
    {
        if (level is < QualitySettings.Lowest or > QualitySettings.Highest || QualityLines[level] is not { } line) return;
        Host.Quality.Level = level;
        Log.Write(line);
    }

    public void windowmode(int mode)
    {
        if (Display is { } d && mode is >= 0 and <= 2) d.Mode = (DisplayMode)mode;
    }

    /// <summary>The next or the previous of the offered window sizes.</summary>
    public void windowsize(int step)
    {
        if (Display is not { } d || d.Sizes.Count == 0) return;
        int at = 0;
        for (int i = 0; i < d.Sizes.Count; i++)
            if (d.Sizes[i].Width * d.Sizes[i].Height <= d.Width * d.Height) at = i;
        // From full screen a step first comes back to a window of the size shown.
        if (d.Mode == DisplayMode.Window || step == 0) at = Math.Clamp(at + step, 0, d.Sizes.Count - 1);
        d.Resize(d.Sizes[at].Width, d.Sizes[at].Height);
    }

    // The texts of the interface scales, made once so showing one allocates nothing.
    private static readonly string[] ScaleTexts = MakeScaleTexts();

    /// <summary>What the interface scale's button says for a choice: "Auto", or the percentage ("125 %").</summary>
    public static string ScaleText(float scale)
    {
        int at = Array.IndexOf(UiSystem.InterfaceScales, scale);
        return at >= 0 ? ScaleTexts[at] : $"{MathF.Round(scale * 100)} %";
    }

    private static string[] MakeScaleTexts()
    {
        var scales = UiSystem.InterfaceScales;
        var texts = new string[scales.Length];
        for (int i = 0; i < scales.Length; i++) texts[i] = scales[i] > 0 ? $"{MathF.Round(scales[i] * 100)} %" : "Auto";
        return texts;
    }

    /// <summary>The next interface scale (Auto, 75 % … 200 %, round again).</summary>
    public void interfacescale()
    {
        var scales = UiSystem.InterfaceScales;
        int at = Array.IndexOf(scales, Host.Ui.InterfaceScale);
        Host.Ui.InterfaceScale = scales[(at + 1) % scales.Length];
    }

    public void togglevsync()
    {
        if (Display is { } d) d.Vsync = !d.Vsync;
    }

    public void framecap(int step)
    {
        if (Display is not { } d) return;
        int at = Array.IndexOf(FrameCaps, d.FrameCap);
        if (at < 0) at = 2;
        d.FrameCap = FrameCaps[Math.Clamp(at + step, 0, FrameCaps.Length - 1)];
    }

    public void effects(int step) => Host.Audio.EffectsVolume = Step(Host.Audio.EffectsVolume, step);

    public void ui(int step) => Host.Audio.InterfaceVolume = Step(Host.Audio.InterfaceVolume, step);

    // Tenths, counted as whole numbers so ten steps come back exactly.
    private static float Step(float share, int step) => Math.Clamp((int)MathF.Round(share * 10) + step, 0, 10) / 10f;

    private void Refresh()
    {
        if (!_built) return;
        int level = Host.Quality.Level;
        if (level != _shownLevel)
        {
            _shownLevel = level;
            for (int i = 0; i < _quality.Length; i++) if (_quality[i] is { } face) face.Color = i == level ? Marked : Face;
        }
        int effects = (int)MathF.Round(Host.Audio.EffectsVolume * 100), ui = (int)MathF.Round(Host.Audio.InterfaceVolume * 100);
        if (effects != _shownEffects) _effects!.Text = Numbers.Text(_shownEffects = effects);
        if (ui != _shownInterface) _interface!.Text = Numbers.Text(_shownInterface = ui);
        if (Host.Ui.InterfaceScale != _shownScale) _scale!.Text = ScaleText(_shownScale = Host.Ui.InterfaceScale);
        if (Display is not { } d) return;
        int mode = (int)d.Mode;
        if (mode != _shownMode)
        {
            _shownMode = mode;
            for (int i = 0; i < _mode.Length; i++) if (_mode[i] is { } face) face.Color = i == mode ? Marked : Face;
        }
        if ((d.Width, d.Height) != (_shownW, _shownH))
        {
            (_shownW, _shownH) = (d.Width, d.Height);
            _size!.Text = $"{d.Width}×{d.Height}";
        }
        int vsync = d.Vsync ? 1 : 0;
        if (vsync != _shownVsync) _vsync!.Text = (_shownVsync = vsync) == 1 ? "On" : "Off";
        if (d.FrameCap != _shownCap)
        {
            _shownCap = d.FrameCap;
            int at = Array.IndexOf(FrameCaps, d.FrameCap);
            _cap!.Text = at >= 0 ? CapNames[at] : Numbers.Text(d.FrameCap);
        }
    }

    private void Build()
    {
        if (_built || rows is null) return;
        _built = true;
        float x = LabelWidth;
        Text("Quality", 0, 0, LabelWidth, TextAlign.Left);
        for (int i = 0; i < 6; i++)
        {
            // The settings screen's own buttons' operations for its three levels, so their debug lines stay theirs.
            var binding = i switch
            {
                0 when settings is not null => new OperationBinding(settings, nameof(SettingsManager.qualitylow)),
                3 when settings is not null => new OperationBinding(settings, nameof(SettingsManager.qualitymed)),
                5 when settings is not null => new OperationBinding(settings, nameof(SettingsManager.qualityhigh)),
                _ => new OperationBinding(this, nameof(quality), i),
            };
            _quality[i] = Press("Quality " + QualitySettings.Names[i], x + i * 104, 0, 98, QualitySettings.Names[i], binding, out _);
        }
        bool window = Display is not null;
        Text("Display", 0, 1, LabelWidth, TextAlign.Left);
        for (int i = 0; i < 3; i++)
            _mode[i] = Press(ModeNames[i], x + i * 206, 1, 198, ModeNames[i], new OperationBinding(this, nameof(windowmode), i), out _);
        _size = Stepper("Window size", 2, nameof(windowsize));
        Text("Vsync", 0, 3, LabelWidth, TextAlign.Left);
        Press("Vsync", x, 3, 198, "", new OperationBinding(this, nameof(togglevsync)), out _vsync);
        // The interface scale shares the vsync row: Auto, 75 % … 200 %, round again.
        Text("Interface scale", 470, 3, 200, TextAlign.Left);
        Press("Interface scale", 680, 3, 160, "", new OperationBinding(this, nameof(interfacescale)), out _scale);
        _cap = Stepper("Frame cap", 4, nameof(framecap));
        _effects = Stepper("Effects volume", 5, nameof(effects));
        _interface = Stepper("Interface volume", 6, nameof(ui));
        if (!window)
        {
            // A run without a window has no display to choose: its rows say so.
            _size!.Text = _vsync!.Text = _cap!.Text = "no window";
        }
        Refresh();
    }

    private Label Stepper(string title, int row, string operation)
    {
        Text(title, 0, row, LabelWidth, TextAlign.Left);
        Press(title + " down", LabelWidth, row, 56, "−", new OperationBinding(this, operation, -1), out _);
        var value = Text("", LabelWidth + 64, row, 270, TextAlign.Center, title + " value");
        value.Color = new Color(1f, 0.88f, 0.55f);
        Press(title + " up", LabelWidth + 342, row, 56, "+", new OperationBinding(this, operation, 1), out _);
        return value;
    }

    private SceneObject Place(string name, float x, int row, float width)
    {
        var o = Host.CreateObject(name, rows!.Transform);
        o.AddComponent(new UiRect
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
            Position = new Vector2(x, row * RowHeight), Size = new Vector2(width, RowHeight - Gap),
        });
        return o;
    }

    private Label Text(string text, float x, int row, float width, TextAlign align, string? name = null)
    {
        var o = Place(name ?? text + " label", x, row, width);
        return (Label)o.AddComponent(new Label { Text = text, FontSize = 24, Color = new Color(0.9f, 0.93f, 0.96f), Align = align });
    }

    private Image Press(string name, float x, int row, float width, string text, OperationBinding binding, out Label label)
    {
        var o = Place(name, x, row, width);
        var face = (Image)o.AddComponent(new Image { Sprite = UiSprite.Rounded, Color = Face });
        o.AddComponent(new Button
        {
            OnClick = [binding],
            ClickSound = ShootingRange.Platform.Kit.KitContent.Of(Host).Sound(ShootingRange.Platform.Kit.KitSound.UiClick),
            Hover = new Color(1f, 0.9f, 0.7f),
            Pressed = new Color(0.78f, 0.63f, 0.38f),
        });
        var t = Host.CreateObject("Text", o.Transform);
        label = (Label)t.AddComponent(new Label { Text = text, FontSize = 22, Color = new Color(0.96f, 0.94f, 0.9f), Align = TextAlign.Center });
        return face;
    }
}
