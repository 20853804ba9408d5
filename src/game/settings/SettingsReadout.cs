using System.Globalization;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Settings;

/// <summary>Shows the quality in force and the look speed beside their controls, so the player sees what a button did.</summary>
public sealed class SettingsReadout : Component
{
    public Label? quality;
    public Label? speed;
    public Slider? slider;

    private int _level = -1;
    private float _speed = float.NaN;

    protected override void OnUpdate()
    {
        int level = Host.Quality.Level;
        if (level != _level)
        {
            _level = level;
            quality!.Text = level switch { 0 => "Low", 3 => "Medium", 5 => "High", _ => "Custom" };
        }
        float value = slider!.Value;
        if (value != _speed)
        {
            _speed = value;
            speed!.Text = value.ToString("0.000", CultureInfo.InvariantCulture);
        }
    }
}
