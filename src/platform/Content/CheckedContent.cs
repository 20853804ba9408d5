using System.Collections;
using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Content;

// The checked form of a content file: everything resolved, nothing built yet.

internal sealed class ObjectSpec
{
    public string Name = "";
    public string Path = "";
    public string Tag = SceneObject.Untagged;
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Euler;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<ObjectSpec> Children = new();

    public int Count()
    {
        int n = 1;
        foreach (var c in Children) n += c.Count();
        return n;
    }
}

internal sealed class ComponentSpec
{
    public required Type Type;
    public bool Enabled = true;
    public readonly List<(Setter Member, ValueSpec Value)> Fields = new();
}

/// <summary>A field or settable property that content fills.</summary>
internal sealed class Setter
{
    private readonly System.Reflection.FieldInfo? _field;
    private readonly System.Reflection.PropertyInfo? _property;

    public Setter(System.Reflection.FieldInfo field) => _field = field;

    public Setter(System.Reflection.PropertyInfo property) => _property = property;

    public Type Type => _field?.FieldType ?? _property!.PropertyType;

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

internal sealed class BuildContext
{
    public readonly Dictionary<ObjectSpec, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
}

internal abstract class ValueSpec
{
    public abstract object? Build(BuildContext ctx);
}

internal sealed class LiteralValue(object? value) : ValueSpec
{
    public override object? Build(BuildContext ctx) => value;
}

internal sealed class ObjectRefValue(ObjectSpec target) : ValueSpec
{
    public override object? Build(BuildContext ctx) => ctx.Objects[target];
}

internal sealed class ComponentRefValue(ObjectSpec target, int index) : ValueSpec
{
    public override object? Build(BuildContext ctx) => ctx.Objects[target].ComponentList[index];
}

internal sealed class BindingValue(ObjectSpec target, int index, string operation, int? argument) : ValueSpec
{
    public override object? Build(BuildContext ctx) =>
        new OperationBinding(ctx.Objects[target].ComponentList[index], operation, argument);
}

internal sealed class ListValue(Type listType, List<ValueSpec> items) : ValueSpec
{
    public override object? Build(BuildContext ctx)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Build(ctx));
        return list;
    }
}

internal static class SpecBuilder
{
    /// <summary>Makes the objects and components of a checked tree, then fills the fields, so references can point anywhere in it.</summary>
    public static List<SceneObject> Build(IReadOnlyList<ObjectSpec> roots)
    {
        var ctx = new BuildContext();
        var result = new List<SceneObject>(roots.Count);
        foreach (var r in roots) result.Add(Make(r, null, ctx));
        foreach (var r in roots) Fill(r, ctx);
        return result;
    }

    private static SceneObject Make(ObjectSpec node, SceneObject? parent, BuildContext ctx)
    {
        var obj = new SceneObject(node.Name) { Tag = node.Tag };
        ctx.Objects[node] = obj;
        var t = obj.Transform;
        t.LocalPosition = node.Position;
        t.LocalEulerAngles = node.Euler;
        t.LocalScale = node.Scale;
        if (parent is not null) parent.Transform.AddChildUnchecked(t);
        obj.SetActiveUnchecked(node.Active, parent?.ActiveInHierarchy ?? true);
        foreach (var cs in node.Components)
        {
            var c = (Component)Activator.CreateInstance(cs.Type)!;
            c.Enabled = cs.Enabled;
            c.Owner = obj;
            obj.ComponentList.Add(c);
        }
        foreach (var child in node.Children) Make(child, obj, ctx);
        return obj;
    }

    private static void Fill(ObjectSpec node, BuildContext ctx)
    {
        var obj = ctx.Objects[node];
        for (int i = 0; i < node.Components.Count; i++)
        {
            var c = obj.ComponentList[i];
            foreach (var (member, value) in node.Components[i].Fields) member.Set(c, value.Build(ctx));
        }
        foreach (var child in node.Children) Fill(child, ctx);
    }
}
