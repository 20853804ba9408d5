/*
 * Logs each stage of a timed explosion: OnStart schedules Explode, which spawns the sparks and
 * gives its own object another half second before OnDestroyed reports the end.
 */
using System.Numerics;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Dev;

/// <summary>A delayed call by name that sets off sparks copied from a template, then destroys itself.</summary>
public sealed class SampleFuse : Component
{
    public float delay = 2f;
    public int sparks = 3;
    public Template? spark;

    protected override void OnStart()
    {
        Log.Write("sample: fuse lit");
        Invoke(nameof(Explode), delay);
    }

    private void Explode()
    {
        Log.Write("sample: boom");
        for (int i = 0; i < sparks; i++)
        {
            var at = Transform.Position + new Vector3(Random.Range(-1f, 1f), 0, Random.Range(-1f, 1f));
            // Parented to the fuse, so the child count logged below includes the sparks; spark
            // must be set whenever sparks is above zero.
            Host.Spawn(spark!, at, Quaternion.Identity, Transform);
        }
        Log.Write("sample: sparks under the fuse " + Transform.ChildCount);
        Destroy(Owner, 0.5f);
    }

    protected override void OnDestroyed() => Log.Write("sample: fuse gone");
}
