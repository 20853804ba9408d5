using ShootingRange.Platform;

namespace ShootingRange.Platform.Input;

/// <summary>
/// The player's controls: one key or mouse button for each action (the arrow keys always walk as well), a pad
/// button for the actions the pad has,
/// invert-Y, the field of view and the crosshair (colour, size and open centre). Rebinding refuses a control another action holds, or one
/// the game keeps for itself. Kept in the desktop's settings file, never in the saved progress.
/// </summary>
public sealed class PlayerControls
{
    public const float MinFieldOfView = 60, MaxFieldOfView = 100, DefaultFieldOfView = 65;
    public const float MinCrosshairSize = 0.5f, MaxCrosshairSize = 2f;

    /// <summary>The crosshair's open centre: how far from the aim point its lines start, in interface units.</summary>
    public const float MinCrosshairGap = 0, MaxCrosshairGap = 24, DefaultCrosshairGap = 8, CrosshairGapStep = 2;

    /// <summary>The crosshair colours to choose from, by name.</summary>
    public static readonly (string Name, Color Color)[] CrosshairColors =
    [
        ("white", new Color(1, 1, 1)), ("green", new Color(0.35f, 1, 0.35f)), ("yellow", new Color(1, 0.9f, 0.2f)),
        ("cyan", new Color(0.3f, 0.95f, 1)), ("magenta", new Color(1, 0.35f, 0.9f)),
    ];

    private static readonly Key[] Defaults =
    [
        Key.W, Key.S, Key.A, Key.D, Key.LeftShift, Key.Space,
        Key.MouseLeft, Key.MouseRight, Key.R, Key.E, Key.Q,
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9,
        Key.Escape,
    ];

    private readonly Key[] _keys = (Key[])Defaults.Clone();

    /// <summary>The actions the pad has a button for, in the order the controls page lists them.</summary>
    public static readonly GameAction[] PadActions =
        [GameAction.Jump, GameAction.Fire, GameAction.Aim, GameAction.Reload, GameAction.NextGun, GameAction.PreviousGun, GameAction.Pause];

    private static readonly PadButton[] PadDefaults =
        [PadButton.A, PadButton.RightTrigger, PadButton.LeftTrigger, PadButton.X, PadButton.RightShoulder, PadButton.LeftShoulder, PadButton.Start];

    private readonly PadButton[] _pads = (PadButton[])PadDefaults.Clone();

    public static int ActionCount => Defaults.Length;

    public bool InvertY { get; set; }

    /// <summary>The view's field of view in degrees, 60 to 100.</summary>
    public float FieldOfView { get; private set; } = DefaultFieldOfView;

    /// <summary>Index into <see cref="CrosshairColors"/>.</summary>
    public int CrosshairColor { get; private set; }

    public float CrosshairSize { get; private set; } = 1;

    public float CrosshairGap { get; private set; } = DefaultCrosshairGap;

    /// <summary>Raised after any change, so the desktop can save its settings file.</summary>
    public event Action? Changed;

    public Key this[GameAction action] => _keys[(int)action];

    public static Key Default(GameAction action) => Defaults[(int)action];

    /// <summary>The pad button bound to an action, or null for an action the pad has none for (walking is the stick's).</summary>
    public PadButton? Pad(GameAction action)
    {
        int i = Array.IndexOf(PadActions, action);
        return i < 0 ? null : _pads[i];
    }

    public static PadButton? DefaultPad(GameAction action)
    {
        int i = Array.IndexOf(PadActions, action);
        return i < 0 ? null : PadDefaults[i];
    }

    /// <summary>Binds an action's pad button, as <see cref="TryBind"/> binds a key: a button another action holds, or one the menus keep, is refused.</summary>
    public string? TryBindPad(GameAction action, PadButton button)
    {
        int at = Array.IndexOf(PadActions, action);
        if (at < 0) return $"the pad has no button for {ActionName(action)}";
        if (ReservedPad(button) is { } why) return why;
        for (int i = 0; i < _pads.Length; i++)
            if (i != at && _pads[i] == button) return $"{PadName(button)} is already bound to {ActionName(PadActions[i])}";
        if (_pads[at] == button) return null;
        _pads[at] = button;
        Changed?.Invoke();
        return null;
    }

    private static string? ReservedPad(PadButton button) => button switch
    {
        PadButton.B => "B goes back",
        PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right => $"{PadName(button)} moves between buttons",
        _ => null,
    };

    /// <summary>A pad button as the controls page names it ("RT", "D-pad up").</summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Up => "D-pad up",
        PadButton.Down => "D-pad down",
        PadButton.Left => "D-pad left",
        PadButton.Right => "D-pad right",
        _ => b.ToString(),
    };

    /// <summary>The pad bindings as the settings file keeps them: the action in camel case, the button as the enum spells it.</summary>
    public Dictionary<string, string> PadToFile()
    {
        var d = new Dictionary<string, string>();
        for (int i = 0; i < _pads.Length; i++) d[FileName(PadActions[i])] = _pads[i].ToString();
        return d;
    }

    /// <summary>
    /// Takes the pad bindings from the settings file as <see cref="FromFile"/> takes the keys: unknown names and
    /// buttons the menus keep are skipped, and a set that binds one button twice falls back to the defaults.
    /// </summary>
    public List<string> PadFromFile(IReadOnlyDictionary<string, string>? bindings)
    {
        var problems = new List<string>();
        var pads = (PadButton[])PadDefaults.Clone();
        foreach (var (name, value) in bindings ?? new Dictionary<string, string>())
        {
            int at = Array.FindIndex(PadActions, a => FileName(a) == name);
            if (at < 0) { problems.Add($"no pad button for '{name}'"); continue; }
            if (!Enum.TryParse<PadButton>(value, out var button) || !char.IsLetter(value[0]) || ReservedPad(button) is not null)
            {
                problems.Add($"pad button '{value}' cannot be bound to {name}");
                continue;
            }
            pads[at] = button;
        }
        if (pads.Distinct().Count() != pads.Length)
        {
            problems.Add("one pad button is bound to two actions; the default pad buttons are used");
            pads = (PadButton[])PadDefaults.Clone();
        }
        Array.Copy(pads, _pads, pads.Length);
        return problems;
    }

    /// <summary>Binds an action; returns null when done, or why not (the control is taken or kept by the game).</summary>
    public string? TryBind(GameAction action, Key key)
    {
        if (Reserved(key) is { } why) return why;
        if (key == Key.MouseLeft && action != GameAction.Fire) return "the left mouse button presses buttons; it can only fire";
        for (int i = 0; i < _keys.Length; i++)
            if (i != (int)action && _keys[i] == key) return $"{KeyName(key)} is already bound to {ActionName((GameAction)i)}";
        if (_keys[(int)action] == key) return null;
        _keys[(int)action] = key;
        Changed?.Invoke();
        return null;
    }

    private static string? Reserved(Key key) => key switch
    {
        Key.None => "no key",
        Key.Up or Key.Down or Key.Left or Key.Right => $"{KeyName(key)} always walks",
        Key.Enter => "Enter presses buttons",
        Key.F3 or Key.F11 => $"{KeyName(key)} belongs to the window",
        _ => null,
    };

    /// <summary>Every binding back to its default (the pad's too), and invert-Y, the field of view and the crosshair.</summary>
    public void Reset()
    {
        Array.Copy(Defaults, _keys, Defaults.Length);
        Array.Copy(PadDefaults, _pads, PadDefaults.Length);
        InvertY = false;
        FieldOfView = DefaultFieldOfView;
        CrosshairColor = 0;
        CrosshairSize = 1;
        CrosshairGap = DefaultCrosshairGap;
        Changed?.Invoke();
    }

    public void SetInvertY(bool on)
    {
        InvertY = on;
        Changed?.Invoke();
    }

    public void SetFieldOfView(float degrees)
    {
        FieldOfView = Math.Clamp(float.IsFinite(degrees) ? degrees : DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        Changed?.Invoke();
    }

    public void SetCrosshair(int colour, float size)
    {
        CrosshairColor = ((colour % CrosshairColors.Length) + CrosshairColors.Length) % CrosshairColors.Length;
        CrosshairSize = Math.Clamp(float.IsFinite(size) ? size : 1, MinCrosshairSize, MaxCrosshairSize);
        Changed?.Invoke();
    }

    public void SetCrosshairGap(float gap)
    {
        CrosshairGap = Math.Clamp(float.IsFinite(gap) ? gap : DefaultCrosshairGap, MinCrosshairGap, MaxCrosshairGap);
        Changed?.Invoke();
    }

    public static string ActionName(GameAction a) => a switch
    {
        GameAction.WalkForward => "Walk forward",
        GameAction.WalkBack => "Walk back",
        GameAction.WalkLeft => "Walk left",
        GameAction.WalkRight => "Walk right",
        GameAction.NextGun => "Next gun",
        GameAction.PreviousGun => "Previous gun",
        >= GameAction.Gun1 and <= GameAction.Gun9 => $"Gun {a - GameAction.Gun1 + 1}",
        _ => a.ToString(),
    };

    public static string KeyName(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        Key.MouseLeft => "Left mouse",
        Key.MouseRight => "Right mouse",
        Key.MouseMiddle => "Middle mouse",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.Escape => "Esc",
        _ => k.ToString(),
    };

    /// <summary>The settings file's names: the action in camel case ("walkForward") and the key as the enum spells it ("LeftShift").</summary>
    public static string FileName(GameAction a) => char.ToLowerInvariant(a.ToString()[0]) + a.ToString()[1..];

    /// <summary>The bindings as the settings file keeps them.</summary>
    public Dictionary<string, string> ToFile()
    {
        var d = new Dictionary<string, string>();
        for (int i = 0; i < _keys.Length; i++) d[FileName((GameAction)i)] = _keys[i].ToString();
        return d;
    }

    /// <summary>
    /// Takes bindings from the settings file; names it does not know are skipped, and a set that binds one
    /// control twice falls back to the defaults. Returns what was wrong, for the log.
    /// </summary>
    public List<string> FromFile(IReadOnlyDictionary<string, string>? bindings, bool invertY, float? fieldOfView, int crosshairColor, float crosshairSize,
        float crosshairGap = DefaultCrosshairGap)
    {
        var problems = new List<string>();
        var keys = (Key[])Defaults.Clone();
        foreach (var (name, value) in bindings ?? new Dictionary<string, string>())
        {
            int action = Array.FindIndex(Enum.GetValues<GameAction>(), a => FileName(a) == name);
            if (action < 0) { problems.Add($"unknown action '{name}'"); continue; }
            if (!Enum.TryParse<Key>(value, out var key) || !char.IsLetter(value[0]) || Reserved(key) is not null
                || (key == Key.MouseLeft && action != (int)GameAction.Fire)) { problems.Add($"'{value}' cannot be bound to {name}"); continue; }
            keys[action] = key;
        }
        if (keys.Distinct().Count() != keys.Length)
        {
            problems.Add("one control is bound to two actions; the default controls are used");
            keys = (Key[])Defaults.Clone();
        }
        Array.Copy(keys, _keys, keys.Length);
        InvertY = invertY;
        FieldOfView = Math.Clamp(fieldOfView is float f && float.IsFinite(f) ? f : DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        CrosshairColor = crosshairColor >= 0 && crosshairColor < CrosshairColors.Length ? crosshairColor : 0;
        CrosshairSize = Math.Clamp(float.IsFinite(crosshairSize) ? crosshairSize : 1, MinCrosshairSize, MaxCrosshairSize);
        CrosshairGap = crosshairGap is >= MinCrosshairGap and <= MaxCrosshairGap ? crosshairGap : DefaultCrosshairGap;
        return problems;
    }
}
