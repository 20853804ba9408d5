using System.Reflection;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Content;

/// <summary>The component classes that content files may name, by their class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _types.Keys;

    public void Register<T>() where T : Component, new() => Register(typeof(T));

    public void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} is not a component class with a public parameterless constructor");
        if (_types.TryGetValue(type.Name, out var existing) && existing != type)
            throw new ArgumentException($"two component classes are named {type.Name}: {existing.FullName} and {type.FullName}");
        _types[type.Name] = type;
    }

    /// <summary>Registers every public, non-abstract component class of an assembly.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) is not null)
                Register(t);
    }

    public Type? Find(string name) => _types.TryGetValue(name, out var t) ? t : null;
}
