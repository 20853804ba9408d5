using System.Text;

namespace ShootingRange.Platform.Hosting;

/// <summary>An object of the loaded scene: name, tag, active flag, transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    /// <summary>The host the object lives in; null while it is being built or after it left.</summary>
    public Host? Host { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.Owner;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True from the moment the object is destroyed; it leaves its parent at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for an object made by a spawn, which counts against the host's cap on live spawned objects.</summary>
    internal bool Spawned { get; set; }

    /// <summary>True once the object is marked to survive scene loads.</summary>
    public bool SurvivesLoads { get; internal set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object; components are created the first time it becomes active.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // Parents create their components before their children do.
        if (now) Host?.OnBecameActive(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Owner.RefreshActiveInHierarchy();
    }

    /// <summary>Sets the cached hierarchy flag while content is assembled, before anything runs.</summary>
    internal void SetActiveUnchecked(bool active, bool parentActive)
    {
        _activeSelf = active;
        ActiveInHierarchy = active && parentActive;
    }

    /// <summary>Adds a component; on a live active object it is created at once and starts before its first frame.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException("component already belongs to an object");
        component.Owner = this;
        ComponentList.Add(component);
        if (Host is not null && ActiveInHierarchy && !IsDestroyed) Host.CreateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t) return t;
        return null;
    }

    /// <summary>The first component of the type on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var c = GetComponent<T>();
        if (c is not null) return c;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            c = children[i].Owner.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t) results.Add(t);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Owner.GetComponentsInChildren(results);
    }

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Owner.Name == name) return children[i].Owner;
        return null;
    }

    /// <summary>Names from the top of the scene down to this object, joined by '/'.</summary>
    public string Path
    {
        get
        {
            if (Parent is null) return Name;
            var sb = new StringBuilder();
            Append(sb, this);
            return sb.ToString();

            static void Append(StringBuilder sb, SceneObject o)
            {
                if (o.Parent is not null)
                {
                    Append(sb, o.Parent);
                    sb.Append('/');
                }
                sb.Append(o.Name);
            }
        }
    }

    public override string ToString() => Path;
}
