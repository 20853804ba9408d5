using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;

namespace ShootingRange.Game.Play;

/// <summary>The game's step in every kit weapon's firing routine: counts the shot and refreshes the accuracy.</summary>
public sealed class ShotHook : IShotHook
{
    public void OnShot(Weapon weapon)
    {
        var host = weapon.Host;
        host.Log.Write("shooting");
        weapon.ShotsFired += 1;
        host.Prefs.WriteInt("shootsFired", host.Prefs.ReadInt("shootsFired") + 1);
        var manager = ClassInstance.Live(GameManager.Instance) ?? throw new InvalidOperationException("there is no game manager to count the shot");
        manager.check();
    }
}
