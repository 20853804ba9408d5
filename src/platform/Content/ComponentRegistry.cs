using System.Reflection;
using System.Text.Json;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Content;

/// <summary>
/// The component classes that content files may name, by their class name, and the data tables the
/// game keeps as content files, by file name with the code that reads each.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<TableReader, JsonElement, object?>> _tables = new(StringComparer.Ordinal);
    private readonly List<Action<Host>> _services = new();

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

    /// <summary>
    /// Names a data table (a file under the content folder) and the code that reads it: it checks the
    /// file's root with the reader, reporting every problem there, and returns the table (null when it failed).
    /// </summary>
    public void RegisterTable<T>(string file, Func<TableReader, JsonElement, T?> read) where T : class
    {
        if (_tables.ContainsKey(file)) throw new ArgumentException($"the table '{file}' is registered twice");
        _tables[file] = read;
    }

    /// <summary>The files of the registered tables.</summary>
    public IEnumerable<string> Tables => _tables.Keys;

    /// <summary>Gives every host made with this content its own services (the game's answers to the kit, its captions and adverts).</summary>
    public void RegisterServices(Action<Host> install) => _services.Add(install ?? throw new ArgumentNullException(nameof(install)));

    internal void InstallServices(Host host)
    {
        foreach (var install in _services) install(host);
    }

    internal Func<TableReader, JsonElement, object?>? FindTable(string file) => _tables.TryGetValue(file, out var read) ? read : null;
}
