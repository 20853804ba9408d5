using System.Text;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;

namespace ShootingRange.Platform.UI;

/// <summary>
/// Keeps the label on its object saying the keys the player really has: each "{Action}" in
/// <see cref="Format"/> (an action's name, such as "{WalkForward}" or "{Reload}") becomes the key bound to
/// it, worked out again whenever a binding changes, so a hint never names a key that no longer does the job.
/// </summary>
public sealed class ControlsHint : Component
{
    public string Format = "";

    private Label? _label;
    private PlayerControls? _controls;

    protected override void OnCreate()
    {
        _label = GetComponent<Label>();
        _controls = Host.Input.Controls;
        _controls.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (_controls is not null) _controls.Changed -= Refresh;
    }

    private void Refresh()
    {
        if (_label is null || _controls is null) return;
        _label.Text = Fill(Format, _controls);
    }

    /// <summary>The format with every "{Action}" replaced by its key's name; an unknown name is left as written.</summary>
    public static string Fill(string format, PlayerControls controls)
    {
        var text = new StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            int open = format.IndexOf('{', i);
            int close = open < 0 ? -1 : format.IndexOf('}', open + 1);
            if (close < 0) { text.Append(format, i, format.Length - i); break; }
            text.Append(format, i, open - i);
            var name = format.AsSpan(open + 1, close - open - 1);
            if (ActionNamed(name) is { } action) text.Append(PlayerControls.KeyName(controls[action]));
            else text.Append(format, open, close - open + 1);
            i = close + 1;
        }
        return text.ToString();
    }

    // Exact names only: the enum's own parser would also take numbers and comma lists.
    private static GameAction? ActionNamed(ReadOnlySpan<char> name)
    {
        foreach (var a in Enum.GetValues<GameAction>())
            if (name.SequenceEqual(a.ToString())) return a;
        return null;
    }
}
