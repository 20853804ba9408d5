using ShootingRange.Game.Menus;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Settings;

/// <summary>
/// The settings screen's volume bar (pushed to the master volume every frame), vibration toggle and the
/// three graphics quality buttons.
/// </summary>
public sealed class SettingsManager : Component
{
    public Label? voulumm;
    public Image? vibb;
    public Image? volum;
    public UiSprite viboff = UiSprite.VibrationOff;
    public UiSprite vibon = UiSprite.Vibration;
    public bool vibonbool = true;
    public static SettingsManager? instance;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnUpdate()
    {
        // The label shows the volume before this frame's change, so it trails the bar by one frame.
        voulumm!.Text = Numbers.Text((int)(Host.Audio.MasterVolume * 100f));
        Host.Audio.MasterVolume = volum!.FillAmount;
    }

    public void soundincrease() => volum!.FillAmount += 0.1f;

    public void sounddecrease() => volum!.FillAmount -= 0.1f;

    public void vibtoggle()
    {
        if (vibonbool)
        {
            vibb!.Sprite = viboff;
            vibonbool = false;
        }
        else
        {
            vibb!.Sprite = vibon;
            vibonbool = true;
        }
    }

    public void qualitylow() => SetQuality(0, "Quality settings set to 'Fastest'");

    public void qualitymed() => SetQuality(3, "Quality settings set to 'Good'");

    public void qualityhigh() => SetQuality(5, "Quality settings set to 'Fantastic'");

    private void SetQuality(int level, string line)
    {
        // The window reads the level every frame, so the change shows from the next frame.
        Host.Quality.Level = level;
        Log.Write(line);
    }
}
