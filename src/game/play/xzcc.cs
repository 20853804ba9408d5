using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Play;

/// <summary>Marks its scene as the training range (the same as <see cref="traningmode"/>).</summary>
public sealed class xzcc : Component
{
    protected override void OnStart() => ClassInstance.Live(GameManager.Instance)!.train = true;
}
