using System.Globalization;
using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Settings;

/// <summary>
/// Shows the quality in force and the look speed beside their controls, so the player sees what a button did:
/// the chosen quality's button is marked, and the look speed reads 1 to 100 over the slider's range (the
/// stored value stays the slider's own).
/// </summary>
public sealed class SettingsReadout : Component
{
    public Label? quality;
    public Label? speed;
    public Slider? slider;

    /// <summary>The quality buttons for levels 0, 3 and 5, in that order.</summary>
    public List<SceneObject> marks = new();

    public Color Marked = new(1f, 0.78f, 0.3f);
    public Color Unmarked = Color.White;

    /// <summary>The quality levels the buttons set, in the order of <see cref="marks"/>.</summary>
    public static readonly int[] MarkLevels = [0, 3, 5];

    private int _level = -1;
    private float _speed = float.NaN;

    protected override void OnUpdate()
    {
        int level = Host.Quality.Level;
        if (level != _level)
        {
            _level = level;
            quality!.Text = level switch { 0 => "Low", 3 => "Medium", 5 => "High", _ => "Custom" };
            for (int k = 0; k < marks.Count && k < MarkLevels.Length; k++)
                if (marks[k].GetComponent<Button>() is { } b) b.Normal = MarkLevels[k] == level ? Marked : Unmarked;
        }
        float value = slider!.Value;
        if (value != _speed)
        {
            _speed = value;
            speed!.Text = Scale(value, slider.MinValue, slider.MaxValue).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A look speed on the 1–100 scale the screen shows: the slider's lowest value is 1, its highest 100.</summary>
    public static int Scale(float value, float min, float max) =>
        max <= min ? 1 : 1 + (int)MathF.Round(Math.Clamp((value - min) / (max - min), 0f, 1f) * 99f);
}
