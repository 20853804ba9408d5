using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>Watches its object's local y and z; once it is knocked out of the box it counts one clear and goes.</summary>
public sealed class uodowndiliama : Component
{
    public bool updown;

    protected override void OnUpdate()
    {
        if (updown) return;
        var p = Transform.LocalPosition;
        if (!(p.Y < -4.5f || p.Y > 0 || p.Z < -2 || p.Z > 7)) return;
        ClearReport.Send(this);
        Destroy(Owner);
        updown = true;
    }
}
