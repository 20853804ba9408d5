using System.Numerics;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>An obstacle that rolls along world +x a fixed distance every frame; it plays the cactus cue when it starts.</summary>
public sealed class movingcactus : Mover
{
    /// <summary>The first cactus created while none is registered; the one the stoppers stop.</summary>
    public static movingcactus? instance;

    /// <summary>Its step a frame; the stoppers write it.</summary>
    public float speed = 0.03f;

    public movingcactus()
    {
        PerFrame = true;
        Axis = Vector3.UnitX;
    }

    protected override float Rate => speed;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    // Still while paused, as the walkers are: the stoppers that halt it are physics volumes, which wait too.
    protected override void OnStart()
    {
        base.OnStart();
        SoundManager.instance!.playclips(6);
    }
}
