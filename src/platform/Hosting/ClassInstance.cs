using System.Reflection;

namespace ShootingRange.Platform.Hosting;

/// <summary>
/// The two ways a component class registers its live instance in a class-wide pointer,
/// so no component writes the "is it still alive" test by hand.
/// </summary>
public static class ClassInstance
{
    /// <summary>Newest wins: the pointer always takes the component being created.</summary>
    public static void Replace<T>(ref T? slot, T component) where T : Component => slot = component;

    /// <summary>Keep the first live one: set only while the pointer is empty or holds a destroyed component.</summary>
    public static bool Keep<T>(ref T? slot, T component) where T : Component
    {
        if (slot is null || slot.IsDestroyed)
        {
            slot = component;
            return true;
        }
        return false;
    }

    /// <summary>The pointer's component, or null when it is empty or was destroyed.</summary>
    public static T? Live<T>(T? slot) where T : Component => slot is null || slot.IsDestroyed ? null : slot;

    // Per component class: its static fields that can hold an instance of it (its class-wide pointers).
    private static readonly Dictionary<Type, FieldInfo[]> PointerFields = new();

    /// <summary>
    /// Empties every class-wide pointer of the component's class that still holds it, when the host
    /// destroys it: a component gone with its scene is never read as live through a pointer
    /// (a level's goal tracker showing its numbers in the next scene).
    /// </summary>
    internal static void Forget(Component component)
    {
        var type = component.GetType();
        FieldInfo[]? fields;
        lock (PointerFields)
        {
            if (!PointerFields.TryGetValue(type, out fields)) PointerFields[type] = fields = FindPointers(type);
        }
        foreach (var field in fields)
            if (ReferenceEquals(field.GetValue(null), component)) field.SetValue(null, null);
    }

    private static FieldInfo[] FindPointers(Type type)
    {
        var found = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral && typeof(Component).IsAssignableFrom(f.FieldType) && f.FieldType.IsAssignableFrom(type))
                    found.Add(f);
        }
        return found.ToArray();
    }
}
