/*
 * Builds small physics scenes for tests and records what happens in them. Box and Ball create an
 * object with one collider, which acts as static scenery until Body gives it a RigidBody.
 * PhysicsLog turns trigger, contact and tap callbacks into log lines that tests compare as text,
 * while Breakable keeps the last contact speed and a count of hard hits.
 */
using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Physics;

/// <summary>Writes every trigger entry and contact of its object to the log.</summary>
public sealed class PhysicsLog : Component
{
    protected override void OnTriggerEnter(Collider other) => Log.Write($"{Owner.Name} trigger {other.Owner.Name} {other.Owner.Tag}");
    protected override void OnContact(Contact contact) => Log.Write($"{Owner.Name} contact {contact.Other.Owner.Name} {contact.RelativeVelocity.Length():0.000}");
    protected override void OnTap() => Log.Write($"{Owner.Name} tapped");
    protected override void OnUpdate() { }
}

/// <summary>Counts contacts faster than a threshold, as a breakable prop does.</summary>
public sealed class Breakable : Component
{
    public float strength = 5;
    public int breaks;
    /// <summary>
    /// Minus one means no contact yet, since a vector's length is never negative.
    /// </summary>
    public float lastSpeed = -1;
    protected override void OnContact(Contact contact)
    {
        lastSpeed = contact.RelativeVelocity.Length();
        // Strictly greater: a hit at exactly the threshold updates lastSpeed but adds no break.
        if (lastSpeed > strength) breaks++;
    }
}

/// <summary>Small builders for physics scenes on the headless host.</summary>
internal static class PhysicsScene
{
    public static SceneObject Box(this TestHost t, string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null, string? tag = null)
    {
        var o = t.Host.CreateObject(name, parent);
        if (tag is not null) o.Tag = tag;
        // Set after parenting and in world space, so a child is placed in scene coordinates, not
        // its parent's.
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public static RigidBody Body(this SceneObject o, bool gravity = true, float mass = 1) =>
        (RigidBody)o.AddComponent(new RigidBody { UseGravity = gravity, Mass = mass });

    public static SceneObject Ball(this TestHost t, string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = t.Host.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        return o;
    }
}
