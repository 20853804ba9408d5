using System.Numerics;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Effects;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Game.Targets;

/// <summary>
/// A grenade thrower: every few seconds its grenade is lobbed at the "here" marker and bursts where it lands;
/// a shot on the grenade (a third child: the bullet mark) clears the thrower.
/// </summary>
public sealed class ProjectionScript : Thrower
{
    public List<Template> partical = new();
    public SceneObject? grenade;
    public static ProjectionScript? instance;

    protected override void OnCreate()
    {
        ClassInstance.Keep(ref instance, this);
        base.OnCreate();
    }

    protected override void OnStart()
    {
        SoundManager.instance!.playclips(3);
        FindTarget();
        StartSequence(Throws());
    }

    /// <summary>One more throw cycle, beside any already running; they all move the one grenade.</summary>
    public void zxc() => StartSequence(Throws());

    protected override void OnUpdate()
    {
        if (Projectile!.Transform.ChildCount < 3) return;
        HitMarker.TryRefresh();
        var at = grenade!.Transform.Position;
        EffectPool.Spawn(Host, partical[0], at, Quaternion.Identity);
        EffectPool.Spawn(Host, partical[1], at, Quaternion.Identity);
        ClearReport.Send(this);
        Destroy(Owner);
    }

    private IEnumerator<Wait> Throws()
    {
        while (true)
        {
            yield return Wait.ForSeconds(3);
            var projectile = Projectile!.Transform;
            var renderer = Projectile.GetComponent<MeshRenderer>()!;
            renderer.Enabled = true;
            var flight = Launch();
            while (flight.Flying)
            {
                flight.Step(projectile, Time.DeltaTime, gravity);
                yield return Wait.NextFrame;
            }
            Log.Write("bomb triggered");
            var near = projectile.GetChild(0).Owner;
            var far = projectile.GetChild(1).Owner;
            near.SetActive(true);
            far.SetActive(true);
            renderer.Enabled = false;
            yield return Wait.ForSeconds(1);
            near.SetActive(false);
            far.SetActive(false);
        }
    }
}
