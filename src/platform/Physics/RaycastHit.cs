using System.Numerics;

namespace ShootingRange.Platform.Physics;

/// <summary>What a ray hit: the collider, its object, the point and surface normal, and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Hosting.SceneObject Object => Collider.Owner;
}
