using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>A plate chunk: it flies through everything at first and turns solid a second after it is shown, so it lands.</summary>
public sealed class Platecuncks : Component
{
    protected override void OnStart() => Invoke(nameof(asd), 1f);

    public void asd() => GetComponent<MeshCollider>()!.IsTrigger = false;
}
