using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>Stops the registered cactus when a "cactusstopping" volume enters its trigger, whichever object carries it.</summary>
public sealed class checkifcactushit : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("cactusstopping")) return;
        movingcactus.instance!.speed = 0;
    }
}
