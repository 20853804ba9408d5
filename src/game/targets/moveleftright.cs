using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>Shuttles its target along world z at 4 units a second between a "left" and a "right" marker; stops for good once the target is hit.</summary>
public sealed class moveleftright : Component
{
    private bool right = true;
    private bool left;
    private targetAI? _walker;

    public bool Moving => right || left;

    protected override void OnStart() => _walker = GetComponent<targetAI>();

    protected override void OnUpdate()
    {
        if (_walker is not { Enabled: true, IsDestroyed: false } || !_walker.Owner.ActiveInHierarchy)
        {
            right = false;
            left = false;
            return;
        }
        float step = 4 * Time.DeltaTime;
        var p = Transform.Position;
        if (right) Transform.Position = p with { Z = p.Z + step };
        p = Transform.Position;
        if (left) Transform.Position = p with { Z = p.Z - step };
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag("right"))
        {
            right = false;
            left = true;
        }
        if (other.Owner.CompareTag("left"))
        {
            right = true;
            left = false;
        }
    }
}
