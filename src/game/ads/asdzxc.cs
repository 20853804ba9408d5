using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Ads;

/// <summary>Marks 1500 of cash as owed; the next finished video pays it.</summary>
public sealed class asdzxc : Component
{
    public void callfio() => Host.Prefs.WriteInt("cashforgun", 1);
}
