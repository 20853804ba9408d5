using System.Globalization;
using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;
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

    /// <summary>The face of the chosen quality's button; the others keep the face the scene gave them.</summary>
    public Color Marked = new(0.72f, 0.52f, 0.16f, 0.95f);

    private Color[]? _faces;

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
            quality!.Text = QualitySettings.Names[Math.Clamp(level, QualitySettings.Lowest, QualitySettings.Highest)];
            _faces ??= Faces();
            for (int k = 0; k < _faces.Length; k++)
                if (marks[k].GetComponent<Image>() is { } face) face.Color = MarkLevels[k] == level ? Marked : _faces[k];
        }
        float value = slider!.Value;
        if (value != _speed)
        {
            _speed = value;
            speed!.Text = Scale(value, slider.MinValue, slider.MaxValue).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Whether the button for quality level <paramref name="k"/> of <see cref="MarkLevels"/> shows as chosen.</summary>
    public bool IsMarked(int k) => marks[k].GetComponent<Image>()?.Color == Marked;

    private Color[] Faces()
    {
        var faces = new Color[Math.Min(marks.Count, MarkLevels.Length)];
        for (int k = 0; k < faces.Length; k++) faces[k] = marks[k].GetComponent<Image>()?.Color ?? Color.White;
        return faces;
    }

    /// <summary>A look speed on the 1–100 scale the screen shows: the slider's lowest value is 1, its highest 100.</summary>
    public static int Scale(float value, float min, float max) =>
        max <= min ? 1 : 1 + (int)MathF.Round(Math.Clamp((value - min) / (max - min), 0f, 1f) * 99f);
}
