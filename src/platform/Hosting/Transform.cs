using System.Numerics;

namespace ShootingRange.Platform.Hosting;

/// <summary>
/// Where a scene object sits: local position, rotation and scale under its parent, and its ordered children.
/// Y is up; a rotation's forward is its −Z axis, as the camera looks.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    private static long _stamps;

    /// <summary>
    /// A stamp from one counter shared by all transforms, renewed on every change of this transform's own
    /// local values or parent; lets physics see what code moved.
    /// </summary>
    public long Version { get; private set; } = NextStamp();

    /// <summary>The newest stamp on the way up to the top: it changes whenever this transform or an ancestor moves.</summary>
    public long ChainVersion
    {
        get
        {
            long v = Version;
            for (var t = Parent; t is not null; t = t.Parent)
                if (t.Version > v) v = t.Version;
            return v;
        }
    }

    private static long NextStamp() => Interlocked.Increment(ref _stamps);

    private void Touch() => Version = NextStamp();

    /// <summary>Scale in the world: the product of the local scales up the chain (ignoring any shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var t = Parent; t is not null; t = t.Parent) s *= t._localScale;
            return s;
        }
    }

    public Transform GetChild(int index) => _children[index];

    internal List<Transform> ChildList => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z), applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.ToDegrees(_localRotation);
        set => LocalRotation = Euler.FromDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.ToDegrees(Rotation);
        set => Rotation = Euler.FromDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Moves by an offset given in this object's own axes.</summary>
    public void TranslateLocal(Vector3 offset) => Position += Vector3.Transform(offset, Rotation);

    /// <summary>Turns by Euler degrees about this object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler.FromDegrees(eulerDegrees);

    /// <summary>Turns the object so its forward (−Z) points at a world point, its up as near the given up as that allows.</summary>
    public void LookAt(Vector3 target, Vector3? up = null) => Rotation = LookRotation(target - Position, up ?? Vector3.UnitY);

    /// <summary>The rotation whose forward (−Z) is <paramref name="forward"/>, with up as near <paramref name="up"/> as allowed.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(f, up);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(f, MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(r, f);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, -f.X, -f.Y, -f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = Parent; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    public int GetSiblingIndex() => Parent is null ? -1 : Parent._children.IndexOf(this);

    /// <summary>
    /// Moves this object under a new parent (null: to the top of the scene), as its last child.
    /// With <paramref name="keepWorld"/> the object stays where it is in the world.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"cannot put '{Owner.Name}' under its own descendant '{parent.Owner.Name}'");
        var pos = Position;
        var rot = Rotation;
        Owner.Host?.DetachForReparent(Owner);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Owner.Host?.AttachAfterReparent(Owner);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
        }
        else Touch();
        Owner.RefreshActiveInHierarchy();
    }

    /// <summary>Builds parent links while content is assembled, before anything runs.</summary>
    internal void AddChildUnchecked(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void RemoveChildAtEndOfFrame(Transform child) => _children.Remove(child);

    internal void ClearParentLink() => Parent = null;
}
