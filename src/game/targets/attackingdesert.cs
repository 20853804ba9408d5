using System.Numerics;

namespace ShootingRange.Game.Targets;

/// <summary>The desert walker: steps along its own −x (its left); hit scoring does not stop it.</summary>
public sealed class attackingdesert : Walker
{
    public static attackingdesert? Instance;

    protected override Vector3 Step => new(-speed, 0, 0);
}
