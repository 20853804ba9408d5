using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>A walking target: steps along its own +z a fixed distance every frame and leaves at a "targetdes" volume.</summary>
public sealed class targetAI : Component
{
    private SceneObject? game;
    public float speed = 0.03f;
    public bool moving = true;
#pragma warning disable CS0169, CS0649 // part of the walker's data, which nothing reads or writes
    private bool hitted;
#pragma warning restore CS0169, CS0649
    public bool checkcollider = true;
    public static targetAI? Instance;

    protected override void OnStart()
    {
        game = Host.FindWithTag("Targetsss") ?? throw new InvalidOperationException("no object tagged Targetsss to walk under");
        Transform.SetParent(game.Transform, keepWorld: true);
    }

    protected override void OnUpdate()
    {
        if (moving) Transform.TranslateLocal(new Vector3(0, 0, speed));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("targetdes")) return;
        Log.Write("Asdasd");
        Destroy(Owner);
    }
}
