using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>Rises two units a second and shrinks a little every frame, gone after 1.5 seconds (a "+points" float, a puff).</summary>
public sealed class goupandgone : Component
{
    private static readonly Vector3 Shrink = new(0.005f);

    protected override void OnStart() => StartSequence(Gone());

    private IEnumerator<Wait> Gone()
    {
        yield return Wait.ForSeconds(1.5f);
        Destroy(Owner);
    }

    protected override void OnUpdate()
    {
        Transform.TranslateLocal(new Vector3(0, 2 * Time.DeltaTime, 0));
        // Per frame, with no floor: a small object shrinks through zero before it goes.
        Transform.LocalScale -= Shrink;
    }
}
