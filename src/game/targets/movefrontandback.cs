using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>Shuttles its target along world x at 8 units a second between a "front" and a "cactusstopping" marker; stops for good once the target is hit.</summary>
public sealed class movefrontandback : Component
{
    private bool up = true;
    private bool down;
    private targetAI? _walker;

    public bool Moving => up || down;

    protected override void OnStart() => _walker = GetComponent<targetAI>();

    protected override void OnUpdate()
    {
        // Without a walker there is nothing to follow: the mover stands still.
        if (_walker is not { Enabled: true, IsDestroyed: false } || !_walker.Owner.ActiveInHierarchy)
        {
            up = false;
            down = false;
            return;
        }
        float step = 8 * Time.DeltaTime;
        var p = Transform.Position;
        if (down) Transform.Position = p with { X = p.X - step };
        p = Transform.Position;
        if (up) Transform.Position = p with { X = p.X + step };
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag("cactusstopping"))
        {
            up = false;
            down = true;
        }
        if (other.Owner.CompareTag("front"))
        {
            up = true;
            down = false;
        }
    }
}
