using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>
/// Watches its object's local position; once it is knocked strictly outside the box it counts one clear and
/// goes. An axis left at ±infinity is not watched.
/// </summary>
public class Watcher : Component
{
    public Vector3 Min = new(float.NegativeInfinity), Max = new(float.PositiveInfinity);

    /// <summary>True once fired; a scene that sets it switches the watcher off.</summary>
    public bool updown;

    protected override void OnUpdate()
    {
        if (updown) return;
        var p = Transform.LocalPosition;
        if (!(p.Y < Min.Y || p.Y > Max.Y || p.Z < Min.Z || p.Z > Max.Z || p.X < Min.X || p.X > Max.X)) return;
        ClearReport.Send(this);
        Destroy(Owner);
        updown = true;
    }
}
