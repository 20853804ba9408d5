using System.Numerics;

namespace ShootingRange.Game.Targets;

/// <summary>Watches its object's local y and x; once it is knocked out of the box it counts one clear and goes.</summary>
public sealed class desertupdowndiliama : Watcher
{
    public desertupdowndiliama()
    {
        Min = new Vector3(-6, -2, float.NegativeInfinity);
        Max = new Vector3(6, 4.5f, float.PositiveInfinity);
    }
}
