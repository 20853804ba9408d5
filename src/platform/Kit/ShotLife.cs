using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Kit;

/// <summary>Removes a shot object after a while, whatever it hit.</summary>
public sealed class ShotLife : Component
{
    public float Seconds = 1.5f;

    protected override void OnStart() => Destroy(Owner, Seconds);
}
