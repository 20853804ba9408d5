using System.Numerics;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>A bottle of a stack: when shot it drops a loose copy of <see cref="obj"/> where it stood, then shatters.</summary>
public sealed class bottlestackdestruction : ShatteringProp
{
    public Template? obj;
    public static bottlestackdestruction? instance;

    private static readonly Quaternion Lying = Euler.FromDegrees(90, 0, -90);

    public bottlestackdestruction() : base(time: 15) { }

    protected override void OnCreate() => ClassInstance.Replace(ref instance, this);

    protected override void BeforeMarked() => Host.Spawn(obj!, Transform.Position, Lying);
}
