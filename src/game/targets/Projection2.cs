using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>Lobs its projectile at the "here" marker every 5 seconds, for ever; nothing shown, hidden or counted.</summary>
public sealed class Projection2 : Thrower
{
    public static Projection2? instance;

    protected override void OnCreate()
    {
        ClassInstance.Keep(ref instance, this);
        base.OnCreate();
    }

    protected override void OnStart()
    {
        FindTarget();
        StartSequence(Throws());
    }

    public void zxc() => StartSequence(Throws());

    // One loop stands for "start a new cycle, end this one": the same cycles, without a new sequence each time.
    private IEnumerator<Wait> Throws()
    {
        while (true)
        {
            yield return Wait.ForSeconds(5);
            var flight = Launch();
            while (flight.Flying)
            {
                flight.Step(Projectile!.Transform, Time.DeltaTime, gravity);
                yield return Wait.NextFrame;
            }
        }
    }
}
