using System.Numerics;

namespace ShootingRange.Game.Targets;

/// <summary>The walking target: steps along its own +z; hit scoring disables it to stop it.</summary>
public sealed class targetAI : Walker
{
    public static targetAI? Instance;

    protected override Vector3 Step => new(0, 0, speed);
}
