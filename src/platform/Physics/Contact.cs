namespace ShootingRange.Platform.Physics;

/// <summary>Two solid colliders that started touching: seen from one side, with the other collider.</summary>
public readonly struct Contact
{
    internal Contact(Collider self, Collider other, System.Numerics.Vector3 relativeVelocity)
    {
        Self = self;
        Other = other;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This side's collider.</summary>
    public Collider Self { get; }

    /// <summary>The collider touched.</summary>
    public Collider Other { get; }

    /// <summary>This side's velocity minus the other's, as they met.</summary>
    public System.Numerics.Vector3 RelativeVelocity { get; }

    public Hosting.SceneObject OtherObject => Other.Owner;
}
