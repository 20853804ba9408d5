/*
 * Holds a checked content tree as plain specs for objects, components and field values, and turns
 * it into live scene objects. SpecBuilder.Build walks the roots twice with one BuildContext: Make
 * creates each object with its components and records it there, then Fill builds each ValueSpec
 * and assigns it through its Setter. A reference is kept as a target spec plus, for a component,
 * an index, and is looked up in the context only while filling. To place a template,
 * ObjectSpec.Copy has to finish the whole tree before RemapFields runs on the copy with the same
 * map.
 */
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
    /// <summary>
    /// Order matters: references store a position in this list, and Make adds the live components
    /// in the same order.
    /// </summary>
    public readonly List<ComponentSpec> Components = new();
    public readonly List<ObjectSpec> Children = new();

    public int Count()
    {
        // Starts at 1 for the object itself, so one with two childless children gives 3.
        int n = 1;
        foreach (var c in Children) n += c.Count();
        return n;
    }

    /// <summary>
    /// A deep copy named <paramref name="name"/> under <paramref name="parentPath"/>, for a placed template.
    /// References inside the tree are remapped in a second pass (<see cref="RemapFields"/>), once every copy exists.
    /// </summary>
    public ObjectSpec Copy(string name, string parentPath, Dictionary<ObjectSpec, ObjectSpec> map)
    {
        var copy = new ObjectSpec
        {
            Name = name,
            Path = parentPath + name,
            Tag = Tag,
            Active = Active,
            Position = Position,
            Euler = Euler,
            Scale = Scale,
        };
        // Keyed by the source object, so RemapFields can turn a reference to the source into one
        // to this copy.
        map[this] = copy;
        foreach (var c in Components)
        {
            var cc = new ComponentSpec { Type = c.Type, Enabled = c.Enabled };
            // The copy gets its own list, so a later Set on it leaves the template's fields alone.
            // The ValueSpec objects in it are still shared at this point.
            cc.Fields.AddRange(c.Fields);
            copy.Components.Add(cc);
        }
        foreach (var child in Children) copy.Children.Add(child.Copy(child.Name, copy.Path + "/", map));
        return copy;
    }

    /// <summary>Points the copied field values at the copies of the objects they named.</summary>
    public void RemapFields(Dictionary<ObjectSpec, ObjectSpec> map)
    {
        // The entries are tuples, so each is written back by index.
        foreach (var c in Components)
            for (int i = 0; i < c.Fields.Count; i++)
                c.Fields[i] = (c.Fields[i].Member, c.Fields[i].Value.Remap(map));
        foreach (var child in Children) child.RemapFields(map);
    }
}

internal sealed class ComponentSpec
{
    public required Type Type;
    public bool Enabled = true;
    public readonly List<(Setter Member, ValueSpec Value)> Fields = new();

    /// <summary>Sets a field's value, replacing an earlier one (a placed copy's override of its template's value).</summary>
    public void Set(Setter member, ValueSpec value)
    {
        // Replacing in the same slot keeps one entry per member and leaves the order in which Fill
        // assigns the fields unchanged.
        for (int i = 0; i < Fields.Count; i++)
            if (Fields[i].Member.Same(member))
            {
                Fields[i] = (member, value);
                return;
            }
        Fields.Add((member, value));
    }
}

/// <summary>A field or settable property that content fills.</summary>
internal sealed class Setter
{
    /// <summary>
    /// Each constructor sets exactly one of these two, and the members below pick whichever is not
    /// null.
    /// </summary>
    private readonly System.Reflection.FieldInfo? _field;
    private readonly System.Reflection.PropertyInfo? _property;

    public Setter(System.Reflection.FieldInfo field)
    {
        _field = field;
        Positive = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<PositiveAttribute>(field);
    }

    public Setter(System.Reflection.PropertyInfo property)
    {
        _property = property;
        Positive = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<PositiveAttribute>(property);
    }

    /// <summary>Set when content must give this member a value above zero.</summary>
    public PositiveAttribute? Positive { get; }

    public Type Type => _field?.FieldType ?? _property!.PropertyType;

    /// <summary>
    /// Two setters match when they wrap the same reflection object; the half that is unused is null
    /// on both sides and compares equal.
    /// </summary>
    public bool Same(Setter other) => ReferenceEquals(_field, other._field) && ReferenceEquals(_property, other._property);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

internal sealed class BuildContext
{
    /// <summary>
    /// Filled by Make and read while fields are built; keyed by the identity of the spec, so two
    /// objects with equal names stay apart.
    /// </summary>
    public readonly Dictionary<ObjectSpec, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
}

internal abstract class ValueSpec
{
    public abstract object? Build(BuildContext ctx);

    /// <summary>The same value in a copied tree: references to copied objects point at the copies.</summary>
    public virtual ValueSpec Remap(Dictionary<ObjectSpec, ObjectSpec> map) => this;

    /// <summary>
    /// A target outside the copied tree is not in the map and is kept as it is.
    /// </summary>
    protected static ObjectSpec Mapped(ObjectSpec target, Dictionary<ObjectSpec, ObjectSpec> map) =>
        map.TryGetValue(target, out var copy) ? copy : target;
}

internal sealed class LiteralValue(object? value) : ValueSpec
{
    public object? Value => value;

    /// <summary>
    /// Each build hands out the same object, so a literal of a reference type is shared by the
    /// results.
    /// </summary>
    public override object? Build(BuildContext ctx) => value;
}

internal sealed class ObjectRefValue(ObjectSpec target) : ValueSpec
{
    /// <summary>
    /// Throws if the target was not made in the same Build call.
    /// </summary>
    public override object? Build(BuildContext ctx) => ctx.Objects[target];

    public override ValueSpec Remap(Dictionary<ObjectSpec, ObjectSpec> map) => new ObjectRefValue(Mapped(target, map));
}

internal sealed class ComponentRefValue(ObjectSpec target, int index) : ValueSpec
{
    /// <summary>
    /// The index was found in the spec's component list and holds here because Make keeps that
    /// order.
    /// </summary>
    public override object? Build(BuildContext ctx) => ctx.Objects[target].ComponentList[index];

    public override ValueSpec Remap(Dictionary<ObjectSpec, ObjectSpec> map) => new ComponentRefValue(Mapped(target, map), index);
}

internal sealed class BindingValue(ObjectSpec target, int index, string operation, int? argument) : ValueSpec
{
    public override object? Build(BuildContext ctx) =>
        new OperationBinding(ctx.Objects[target].ComponentList[index], operation, argument);

    public override ValueSpec Remap(Dictionary<ObjectSpec, ObjectSpec> map) => new BindingValue(Mapped(target, map), index, operation, argument);
}

internal sealed class ListValue(Type listType, List<ValueSpec> items) : ValueSpec
{
    public override object? Build(BuildContext ctx)
    {
        // A new list for each build, so objects built from one spec do not share it.
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Build(ctx));
        return list;
    }

    public override ValueSpec Remap(Dictionary<ObjectSpec, ObjectSpec> map) => new ListValue(listType, items.ConvertAll(i => i.Remap(map)));
}

internal static class SpecBuilder
{
    /// <summary>Makes the objects and components of a checked tree, then fills the fields, so references can point anywhere in it.</summary>
    public static List<SceneObject> Build(IReadOnlyList<ObjectSpec> roots)
    {
        var ctx = new BuildContext();
        var result = new List<SceneObject>(roots.Count);
        // All roots are made before the first is filled, so a field in the first root can name an
        // object in the last.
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
        // The parent's active state is already set, because Make reaches the children last. A root
        // counts as having an active parent.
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
