using System.Numerics;

namespace ShootingRange.Game.Targets;

/// <summary>Spins its object about the world vertical at 100 degrees per second of game time.</summary>
public sealed class Rotate : Mover
{
    public Rotate()
    {
        Motion = Motion.Spin;
        Speed = 100;
        Axis = Vector3.UnitY;
    }
}
