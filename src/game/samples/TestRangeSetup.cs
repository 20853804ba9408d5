using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Samples;

/// <summary>
/// Lets the test range be opened straight from the command line: with no level or gun chosen yet (a fresh
/// store), the scene plays the ones given here. They are session defaults, never written: only the
/// player's own play changes saved state. Only under the scene name in <see cref="scene"/> (empty: any),
/// so the same file reached as a location plays what the player chose.
/// </summary>
public sealed class TestRangeSetup : Component
{
    public int level = 1;
    public int gun = 1;
    public string scene = "";

    protected override void OnCreate()
    {
        if (scene.Length > 0 && Host.Scenes.CurrentName != scene) return;
        Host.Prefs.SetSessionDefault("SelectedLevel", level);
        Host.Prefs.SetSessionDefault("SelectedGun", gun);
    }

    protected override void OnDestroyed() => Host.Prefs.ClearSessionDefaults();
}
