using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>What the two grenade throwers share: the projectile, the launch angle and gravity, and the "here" marker they aim at.</summary>
public abstract class Thrower : Component
{
    public Transform? Target;
    public float firingAngle = 45;
    public float gravity = 9.8f;
    public SceneObject? Projectile;
    private Transform? myTransform;

    protected override void OnCreate() => myTransform = Transform;

    protected void FindTarget() =>
        Target = (Host.FindWithTag("here") ?? throw new InvalidOperationException("no object tagged here to throw at")).Transform;

    /// <summary>The throw set-up: the projectile back at the thrower, aimed, with this flight's speeds.</summary>
    protected BallisticThrow Launch() =>
        BallisticThrow.Start(Projectile!.Transform, myTransform!.Position, Target!.Position, firingAngle, gravity);
}
