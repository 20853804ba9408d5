using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Menus;

/// <summary>Opens the first level of the locations this component opens (the city), when it starts, if none is open yet.</summary>
public sealed class leveltounlocktown : Component
{
    protected override void OnStart() => LocationTable.Of(Host).OpenFirstLevel(Host.Prefs, Opener.leveltounlocktown);
}
