using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Settings;

/// <summary>
/// Carries the player's volume and vibration from scene to scene (and, through the desktop's settings file,
/// from run to run): each scene's settings screen is built with its volume bar at the volume in force and
/// its vibration toggle as the player left it, so the screen's own every-frame rule finds them there.
/// </summary>
public sealed class SoundKeeper
{
    private readonly Host _host;
    private readonly List<SettingsManager> _found = new();
    private SettingsManager? _shown;
    private bool _vibration;

    public SoundKeeper(Host host, bool vibration)
    {
        _host = host;
        _vibration = vibration;
        host.Scenes.SceneLoaded += _ => Fill();
    }

    /// <summary>The vibration toggle as last left, on whichever screen it was.</summary>
    public bool Vibration => _shown?.vibonbool ?? _vibration;

    /// <summary>Sets every settings screen of the scene now up to the kept volume and vibration.</summary>
    public void Fill()
    {
        // The screen of the scene just gone is still readable: its toggle is the one the player left.
        _vibration = Vibration;
        _shown = null;
        _found.Clear();
        var roots = _host.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(_found);
        foreach (var screen in _found)
        {
            if (screen.volum is { } bar) bar.FillAmount = _host.Audio.MasterVolume;
            screen.vibonbool = _vibration;
            if (screen.vibb is { } icon) icon.Sprite = _vibration ? screen.vibon : screen.viboff;
            _shown ??= screen;
        }
    }
}
