using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Settings;

/// <summary>
/// The settings screen's own switches: captions and the softer pain flash (each button says On or Off and
/// takes the chosen face while on), and a reset of everything the screen shows to a first run's values.
/// The look speed goes back on its slider and is kept by the back button, as any move of the slider is.
/// </summary>
public sealed class SettingsChoices : Component
{
    public SceneObject? captions;
    public SceneObject? softFlash;
    public SettingsManager? settings;
    public senstivitycide? look;

    /// <summary>The face of a switch that is on; one that is off keeps the face the scene gave it.</summary>
    public Color Marked = new(0.72f, 0.52f, 0.16f, 0.95f);

    public const string OnText = "On";
    public const string OffText = "Off";

    /// <summary>The quality a first run starts at.</summary>
    public static readonly int DefaultQuality = new QualitySettings().Level;

    private Color _offFace = Color.White;
    private bool _faceKnown;
    private int _shown = -1;

    public void togglecaptions() => Host.Audio.Captions.Enabled = !Host.Audio.Captions.Enabled;

    public void togglesoftflash() => Host.Services.Get<KitOptions>().SoftPainFlash = !Host.Services.Get<KitOptions>().SoftPainFlash;

    /// <summary>Volume full, vibration on, the default quality, the slowest look speed, captions and the soft flash off.</summary>
    public void resetdefaults()
    {
        if (settings is not null)
        {
            if (settings.volum is not null) settings.volum.FillAmount = 1;
            settings.vibonbool = true;
            if (settings.vibb is not null) settings.vibb.Sprite = settings.vibon;
        }
        Host.Quality.Level = DefaultQuality;
        // The value a first run gives the look speed: the slider's lowest.
        if (look?.scroll is { } slider) slider.Value = slider.MinValue;
        Host.Audio.Captions.Enabled = false;
        Host.Services.Get<KitOptions>().SoftPainFlash = false;
    }

    protected override void OnUpdate()
    {
        int state = (Host.Audio.Captions.Enabled ? 1 : 0) | (Host.Services.Get<KitOptions>().SoftPainFlash ? 2 : 0);
        if (state == _shown) return;
        _shown = state;
        if (!_faceKnown && captions?.GetComponent<Image>() is { } face) (_offFace, _faceKnown) = (face.Color, true);
        Show(captions, Host.Audio.Captions.Enabled);
        Show(softFlash, Host.Services.Get<KitOptions>().SoftPainFlash);
    }

    /// <summary>Whether a switch shows as on: its face marked and its text "On".</summary>
    public bool ShowsOn(SceneObject toggle) =>
        toggle.GetComponent<Image>()?.Color == Marked && toggle.FindChild("Text")?.GetComponent<Label>()?.Text == OnText;

    private void Show(SceneObject? toggle, bool on)
    {
        if (toggle is null) return;
        if (toggle.GetComponent<Image>() is { } face) face.Color = on ? Marked : _offFace;
        if (toggle.FindChild("Text")?.GetComponent<Label>() is { } text) text.Text = on ? OnText : OffText;
    }
}
