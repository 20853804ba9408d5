using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>
/// One lob of a projectile at a target, in single precision: the speed for the straight-line distance at the
/// launch angle, flown in the projectile's own frame tilted along the line to the target.
/// </summary>
public struct BallisticThrow
{
    public float Vx;
    public float Vy;
    public float flightDuration;
    public float elapse_time;

    /// <summary>Puts the projectile at the thrower, works out the speeds and turns it to face the target.</summary>
    public static BallisticThrow Start(Transform projectile, Vector3 from, Vector3 target, float firingAngle, float gravity)
    {
        projectile.Position = from;
        float theta = firingAngle * 0.017453292f;
        float d = Vector3.Distance(projectile.Position, target);
        float s = d / (MathF.Sin(2 * theta) / gravity);
        var t = new BallisticThrow
        {
            Vx = MathF.Sqrt(s) * MathF.Cos(theta),
            Vy = MathF.Sqrt(s) * MathF.Sin(theta),
        };
        // A target at the thrower gives 0 / 0: not a number, so the flight is over before it starts.
        t.flightDuration = d / t.Vx;
        var line = target - projectile.Position;
        if (line.LengthSquared() > 0) projectile.Rotation = Transform.LookRotation(line, Vector3.UnitY);
        t.elapse_time = 0;
        return t;
    }

    public readonly bool Flying => elapse_time < flightDuration;

    /// <summary>One frame of flight: up its own up axis, on along its own forward axis, nothing sideways.</summary>
    public void Step(Transform projectile, float dt, float gravity)
    {
        projectile.TranslateLocal(new Vector3(0, (Vy - gravity * elapse_time) * dt, -Vx * dt));
        elapse_time += dt;
    }
}
