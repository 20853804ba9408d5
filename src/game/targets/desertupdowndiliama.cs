using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>Watches its object's local y and x; once it is knocked out of the box it counts one clear and goes.</summary>
public sealed class desertupdowndiliama : Component
{
    public bool updown;

    protected override void OnUpdate()
    {
        if (updown) return;
        var p = Transform.LocalPosition;
        if (!(p.Y < -2 || p.Y > 4.5f || p.X < -6 || p.X > 6)) return;
        ClearReport.Send(this);
        Destroy(Owner);
        updown = true;
    }
}
