/*
 * Only the angle carries over between frames: it grows with elapsed time, and the position is
 * recomputed from it and the fields.
 */
using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Menus;

/// <summary>Circles its object (the menu's camera) slowly round a point, looking at it.</summary>
public sealed class CameraOrbit : Component
{
    public Vector3 center = new(0, 1, 0);
    public float radius = 10;
    public float height = 3.5f;
    public float speed = 0.12f;
    public float angle = 0.6f;

    protected override void OnStart() => Place();

    protected override void OnUpdate()
    {
        angle += speed * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        // Height adds to center.Y, so the defaults give y = 4.5.
        Transform.Position = center + new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
        Transform.LookAt(center);
    }
}
