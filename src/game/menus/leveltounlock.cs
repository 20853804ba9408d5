using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Menus;

/// <summary>Opens the town's first level when it starts, if none is open yet.</summary>
public sealed class leveltounlock : Component
{
    protected override void OnStart()
    {
        if (Host.Prefs.ReadInt("TownLevel") == 0) Host.Prefs.WriteInt("TownLevel", 1);
    }
}
