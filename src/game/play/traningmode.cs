using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Play;

/// <summary>Marks its scene as the training range.</summary>
public sealed class traningmode : Component
{
    protected override void OnStart() => ClassInstance.Live(GameManager.Instance)!.train = true;
}
