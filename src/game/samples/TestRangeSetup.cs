using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Samples;

/// <summary>
/// Lets the test range be opened straight from the command line: with no level or gun chosen yet (a fresh
/// store), it picks the ones given here before the scene's components start.
/// </summary>
public sealed class TestRangeSetup : Component
{
    public int level = 1;
    public int gun = 1;

    protected override void OnCreate()
    {
        var prefs = Host.Prefs;
        if (prefs.ReadInt("SelectedLevel") == 0) prefs.WriteInt("SelectedLevel", level);
        if (prefs.ReadInt("SelectedGun") == 0)
        {
            prefs.WriteInt("SelectedGun", gun);
            prefs.WriteInt("GunBought" + gun, 1);
        }
    }
}
