/*
 * Works out by reflection which hooks a component class overrides and turns its operations, looked
 * up by name, into delegates. Of is the way in and shares one cached instance per class. A lookup
 * goes through Find to pick the method and Make0 or Make1 to bind it, and the result is kept by
 * name for later calls. CreateComponent reads HasUpdate to decide whether a component joins the
 * per-frame list.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace ShootingRange.Platform.Hosting;

/// <summary>What the host needs to know about a component class, worked out once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    /// <summary>
    /// A name with no match is stored as null, so a failed lookup is remembered too.
    /// </summary>
    private readonly ConcurrentDictionary<string, Action<Component>?> _ops = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Action<Component, int>?> _intOps = new(StringComparer.Ordinal);
    private readonly Type _type;

    private ComponentTypeInfo(Type type)
    {
        _type = type;
        HasUpdate = Overrides(type, "OnUpdate", Type.EmptyTypes);
        HasTriggerEnter = Overrides(type, "OnTriggerEnter", [typeof(Physics.Collider)]);
        HasContact = Overrides(type, "OnContact", [typeof(Physics.Contact)]);
        HasTap = Overrides(type, "OnTap", Type.EmptyTypes);
    }

    /// <summary>
    /// GetMethod returns the most derived version, so Component is the declaring type only when no
    /// class below it overrides the hook. The names are plain strings: a hook renamed in Component
    /// must be renamed in the constructor too, or its flag turns false.
    /// </summary>
    private static bool Overrides(Type type, string name, Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, args);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    public bool HasTriggerEnter { get; }

    public bool HasContact { get; }

    public bool HasTap { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>True when the class overrides the per-frame call, so others never cost a call.</summary>
    public bool HasUpdate { get; }

    /// <summary>A parameterless operation of the class by name (public or not), or null.</summary>
    public Action<Component>? Operation(string name) => _ops.GetOrAdd(name, static (n, self) => self.Make0(n, publicOnly: false), this);

    /// <summary>A public parameterless operation, as buttons may call.</summary>
    public Action<Component>? PublicOperation(string name)
    {
        // The cache behind Operation is keyed by name alone and may hold a non-public method, so
        // visibility is checked before it is consulted.
        var m = Find(name, Type.EmptyTypes, publicOnly: true);
        return m is null ? null : Operation(name);
    }

    /// <summary>A public operation taking one integer, as buttons may call.</summary>
    public Action<Component, int>? PublicIntOperation(string name) => _intOps.GetOrAdd(name, static (n, self) => self.Make1(n), this);

    private MethodInfo? Find(string name, Type[] args, bool publicOnly)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | (publicOnly ? 0 : BindingFlags.NonPublic);
        // Walks from the class towards its bases one level at a time, because a lookup on a
        // derived class does not return private methods of its bases. The most derived match wins;
        // one that is generic or returns a value is passed over and the walk goes on.
        for (var t = _type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, args);
            if (m is not null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }

    private Action<Component>? Make0(string name, bool publicOnly)
    {
        var m = Find(name, Type.EmptyTypes, publicOnly);
        if (m is null) return null;
        // The declaring type is known only at run time, so the generic binder is closed over it by
        // reflection, once per binding.
        var make = typeof(ComponentTypeInfo).GetMethod(nameof(Bind0), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Action<Component>)make.Invoke(null, [m])!;
    }

    private Action<Component, int>? Make1(string name)
    {
        var m = Find(name, [typeof(int)], publicOnly: true);
        if (m is null) return null;
        var make = typeof(ComponentTypeInfo).GetMethod(nameof(Bind1), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Action<Component, int>)make.Invoke(null, [m])!;
    }

    // Open-instance delegates: a call costs no reflection.
    private static Action<Component> Bind0<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        // The cast goes through object because T is only constrained to be a class, which allows
        // no direct cast from Component.
        return c => d((T)(object)c);
    }

    private static Action<Component, int> Bind1<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, int>>();
        return (c, i) => d((T)(object)c, i);
    }
}
