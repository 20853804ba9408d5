/*
 * Connects a few demo widgets to the audio host and to a panel. The public methods change one
 * thing each, and those that alter the bar or the volume then call Show, which rewrites both texts
 * from the current values. OnUpdate separately averages the frame rate.
 */
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Dev;

/// <summary>The demo's buttons and slider: fill a bar, show a panel, make a sound, set the volume; and a frame counter.</summary>
public sealed class DemoControls : Component
{
    public Image? bar;
    public Label? barText;
    public SceneObject? panel;
    public Slider? volume;
    public Label? volumeText;
    public Label? fps;
    public AudioSource? speaker;
    public AudioClip? beep;
    public AudioClip? panelSound;

    // Labels change every frame; their texts are made once here so drawing them allocates nothing.
    private static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
    private static readonly string[] Fps = Enumerable.Range(0, 1001).Select(i => i + " fps").ToArray();
    private float _fpsTimer;
    private int _frames;

    protected override void OnStart()
    {
        // The slider takes over the current master volume before Show, so the first text matches
        // what is heard.
        if (volume is not null) volume.Value = Host.Audio.MasterVolume;
        Show();
    }

    public void FillBar()
    {
        // Steps from 0.1 through 0.25 up to 1, then back to 0.1; the 0.999 limit allows for float
        // rounding in the sums.
        bar!.FillAmount = bar.FillAmount >= 0.999f ? 0.1f : bar.FillAmount + 0.15f;
        Show();
    }

    public void TogglePanel()
    {
        panel!.SetActive(!panel.ActiveSelf);
        if (panelSound is not null) speaker?.PlayOneShot(panelSound);
    }

    public void Beep() => speaker!.PlayOneShot(beep!);

    public void VolumeChanged()
    {
        Host.Audio.MasterVolume = volume!.Value;
        Show();
    }

    protected override void OnUpdate()
    {
        _frames++;
        _fpsTimer += Time.UnscaledDeltaTime;
        if (_fpsTimer >= 0.5f && fps is not null)
        {
            // Thirty frames in 0.5 unscaled seconds read as 60. The clamp keeps the index inside
            // the table's 1001 entries.
            fps.Text = Fps[Math.Clamp((int)MathF.Round(_frames / _fpsTimer), 0, 1000)];
            _frames = 0;
            _fpsTimer = 0;
        }
    }

    private void Show()
    {
        if (bar is not null && barText is not null) barText.Text = Percent[(int)MathF.Round(bar.FillAmount * 100)];
        if (volume is not null && volumeText is not null) volumeText.Text = "Volume " + Percent[(int)MathF.Round(volume.Normalized * 100)];
    }
}
