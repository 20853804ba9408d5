using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>A bottle group: shows one of its bottles 1 and 2 at random (never 0) and goes a second after its bottle is shot.</summary>
public sealed class bottlelogic : Component
{
    public List<SceneObject> bottles = new();

    /// <summary>The first group created while none is registered.</summary>
    public static bottlelogic? instance;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnStart() => bottles[Random.Range(1, 2)].SetActive(true);

    public void bottledie() => Destroy(Owner, 1f);
}
