using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>
/// A walking target: it walks under the object tagged "Targetsss", steps a fixed distance every frame of play (not
/// per second; none while paused) along its own axis, and leaves at a "targetdes" volume — even when stopped or disabled.
/// </summary>
public abstract class Walker : Component
{
    private SceneObject? game;
    public float speed = 0.03f;
    public bool moving = true;
#pragma warning disable CS0169, CS0649 // part of the walker's data, which nothing reads or writes
    private bool hitted;
#pragma warning restore CS0169, CS0649
    public bool checkcollider = true;

    /// <summary>This frame's step in the walker's own axes.</summary>
    protected abstract Vector3 Step { get; }

    /// <summary>Whether it walks at all: a figure that stands (or one set to speed 0) is no walker to look out for.</summary>
    public bool Walks => moving && speed != 0;

    /// <summary>The way it walks, in world axes (unit length).</summary>
    public Vector3 Heading
    {
        get
        {
            var d = Transform.TransformDirection(Step);
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        }
    }

    protected override void OnStart()
    {
        game = Host.FindWithTag("Targetsss") ?? throw new InvalidOperationException("no object tagged Targetsss to walk under");
        Transform.SetParent(game.Transform, keepWorld: true);
    }

    protected override void OnUpdate()
    {
        // The step is per frame, not per second, but a paused frame is no step: the physics does not run while
        // the game stands still, so a walker that walked on would pass its path end unseen and never leave.
        if (moving && Time.TimeScale > 0) Transform.TranslateLocal(Step);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("targetdes")) return;
        Log.Write("Asdasd");
        // Gone without a clear: where a level counts it, the player is told the level cannot be won now. A walker
        // that was hit but walks on (a desert one does) had its clear counted already and leaves nothing owed.
        if (GetComponent<Play.countdown>() is not { Ran: true }) ClassInstance.Live(Play.GotAway.instance)?.Escaped();
        Destroy(Owner);
    }
}
