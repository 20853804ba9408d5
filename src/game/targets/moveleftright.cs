using System.Numerics;

namespace ShootingRange.Game.Targets;

/// <summary>Shuttles its target along world z at 4 units a second between a "left" and a "right" marker; stops for good once the target is hit.</summary>
public sealed class moveleftright : Mover
{
    public moveleftright()
    {
        Speed = 4;
        Axis = Vector3.UnitZ;
        BackTag = "right";
        ForwardTag = "left";
        FollowsWalker = true;
    }
}
