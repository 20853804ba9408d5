using System.Numerics;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>An obstacle that rolls along world +x a fixed distance every frame; it plays the cactus cue when it starts.</summary>
public sealed class movingcactus : Component
{
    /// <summary>The first cactus created while none is registered; the one the stoppers stop.</summary>
    public static movingcactus? instance;

    public float speed = 0.03f;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnStart() => SoundManager.instance!.playclips(6);

    // Still while paused, as the walkers are: the stoppers that halt it are physics volumes, which wait too.
    protected override void OnUpdate()
    {
        if (Time.TimeScale > 0) Transform.Translate(new Vector3(speed, 0, 0));
    }
}
