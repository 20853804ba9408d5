using System.Numerics;

namespace ShootingRange.Game.Targets;

/// <summary>Watches its object's local y and z; once it is knocked out of the box it counts one clear and goes.</summary>
public sealed class uodowndiliama : Watcher
{
    public uodowndiliama()
    {
        Min = new Vector3(float.NegativeInfinity, -4.5f, -2);
        Max = new Vector3(float.PositiveInfinity, 0, 7);
    }
}
