using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Samples;

/// <summary>
/// Lets the test range be opened straight from the command line, or as the training stand-in, on a store
/// with no level or gun chosen yet: the scene plays the ones given here. They are session defaults, never
/// written: only the player's own play changes saved state. Only under the scene names in
/// <see cref="scenes"/> (empty: any), so the same file reached as a location plays what the player chose.
/// </summary>
public sealed class TestRangeSetup : Component
{
    public int level = 1;
    public int gun = 1;
    public List<string> scenes = new();

    protected override void OnCreate()
    {
        if (scenes.Count > 0 && !scenes.Contains(Host.Scenes.CurrentName ?? "")) return;
        Host.Prefs.SetSessionDefault("SelectedLevel", level);
        Host.Prefs.SetSessionDefault("SelectedGun", gun);
    }

    protected override void OnDestroyed() => Host.Prefs.ClearSessionDefaults();
}
