using System.Numerics;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>Sends one cactus when its scene starts, at the spawn point with its depth picked at random from 50 to 57.</summary>
public sealed class DesertGameOperator : Component
{
    public SceneObject? point;
    public Template? cactus;
    public Vector3 asd;

    protected override void OnStart() => StartSequence(Send());

    private IEnumerator<Wait> Send()
    {
        var p = point!.Transform;
        var at = p.Position;
        at.Z = Random.Range(50f, 57f);
        asd = at;
        Host.Spawn(cactus!, asd, p.Rotation);
        yield return Wait.ForSeconds(1);
    }
}
