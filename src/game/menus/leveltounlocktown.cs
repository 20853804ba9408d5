using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Menus;

/// <summary>Opens the city's first level when it starts, if none is open yet.</summary>
public sealed class leveltounlocktown : Component
{
    protected override void OnStart()
    {
        if (Host.Prefs.ReadInt("CityLevel") == 0) Host.Prefs.WriteInt("CityLevel", 1);
    }
}
