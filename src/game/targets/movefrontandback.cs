using System.Numerics;

namespace ShootingRange.Game.Targets;

/// <summary>Shuttles its target along world x at 8 units a second between a "front" and a "cactusstopping" marker; stops for good once the target is hit.</summary>
public sealed class movefrontandback : Mover
{
    public movefrontandback()
    {
        Speed = 8;
        Axis = Vector3.UnitX;
        BackTag = "cactusstopping";
        ForwardTag = "front";
        FollowsWalker = true;
    }
}
