using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace ShootingRange.Platform.Meshes;

/// <summary>
/// Meshes by name, each built in code the first time it is asked for and then shared; safe to use from
/// any thread, since meshes never change. The library holds white unit shapes of its own; the game hands
/// it the rest (<see cref="Register"/>) before anything asks, so content and renderers name them alike.
/// </summary>
/// <remarks>
/// Sizes are in metres. Models that stand on something (the figure, bottle, cactus, rock) have their origin
/// at the middle of their base; loose things that fly or tumble are centred on the middle of their bounds;
/// gun parts have it where they join the gun. Colours are painted per vertex and multiplied by the material
/// colour, so the white shapes, the ground and the chunks take on whatever colour they are drawn with.
/// </remarks>
public static class MeshLibrary
{
    // White unit shapes, for scenery and anything the scenes size and colour themselves.
    private static readonly (string Name, Func<Mesh> Build)[] Shapes =
    [
        ("box", () => Primitives.Box(Vector3.One)),
        ("cylinder", () => Primitives.Cylinder(0.5f, 1f, 24)),
        ("sphere", () => Primitives.Sphere(0.5f, 12, 24)),
        ("capsule", () => Primitives.Capsule(0.5f, 2f, 24)),
        ("plane", () => Primitives.Plane(1f, 1f)),
    ];

    private static readonly Lock Gate = new();
    private static readonly ConcurrentDictionary<string, (Func<Mesh> Build, Lazy<Mesh> Mesh)> Cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<Mesh[]>> DetailCache = new(StringComparer.Ordinal);
    private static ReadOnlyCollection<string> _names = Array.AsReadOnly(Array.Empty<string>());

    static MeshLibrary() => Register(Shapes);

    /// <summary>Every name the library knows, in the order they were given.</summary>
    public static IReadOnlyCollection<string> Names => Volatile.Read(ref _names);

    /// <summary>Adds meshes by name, each to be built on first use.</summary>
    /// <exception cref="ArgumentException">A name is taken already: two meshes may not answer to one name.</exception>
    public static void Register(IEnumerable<(string Name, Func<Mesh> Build)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        lock (Gate)
        {
            var names = new List<string>(_names);
            foreach (var (name, build) in entries)
            {
                // The default mode builds each mesh once even when several threads ask at the same moment.
                var lazy = new Lazy<Mesh>(() => build().Renamed(name), LazyThreadSafetyMode.ExecutionAndPublication);
                if (!Cache.TryAdd(name, (build, lazy))) throw new ArgumentException($"a mesh named '{name}' is in the library already", nameof(entries));
                names.Add(name);
            }
            Volatile.Write(ref _names, names.AsReadOnly());
        }
    }

    /// <summary>The mesh of that name, built on first use.</summary>
    /// <exception cref="KeyNotFoundException">No mesh has that name; the message lists the names there are.</exception>
    public static Mesh Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (TryGet(name, out var mesh)) return mesh;
        throw new KeyNotFoundException($"There is no mesh named '{name}'. Known meshes: {string.Join(", ", Names)}.");
    }

    /// <summary>The mesh of that name, built on first use, or false when there is none.</summary>
    public static bool TryGet(string name, [MaybeNullWhen(false)] out Mesh mesh)
    {
        if (name is not null && Cache.TryGetValue(name, out var entry))
        {
            mesh = entry.Mesh.Value;
            return true;
        }
        mesh = null;
        return false;
    }

    /// <summary>
    /// Adds coarser stand-ins for meshes already registered, finest first, for a renderer to draw in their
    /// place when they are small on screen. They have no names of their own, so a scene cannot ask for one.
    /// </summary>
    /// <exception cref="ArgumentException">The mesh is unknown, or has stand-ins already.</exception>
    public static void RegisterDetails(IEnumerable<(string Name, Func<Mesh>[] Coarser)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        lock (Gate)
        {
            foreach (var (name, coarser) in entries)
            {
                if (!Cache.ContainsKey(name)) throw new ArgumentException($"there is no mesh named '{name}' to give coarser versions", nameof(entries));
                var levels = new Lazy<Mesh[]>(() =>
                {
                    var full = Get(name);
                    var list = new Mesh[coarser.Length + 1];
                    list[0] = full;
                    for (int i = 0; i < coarser.Length; i++) list[i + 1] = coarser[i]().Renamed($"{name} (detail {i + 1})");
                    return list;
                }, LazyThreadSafetyMode.ExecutionAndPublication);
                if (!DetailCache.TryAdd(name, levels)) throw new ArgumentException($"the mesh '{name}' has coarser versions already", nameof(entries));
            }
        }
    }

    /// <summary>
    /// The mesh and its coarser stand-ins, finest (the mesh itself) first; just the mesh when it has none
    /// or is not the library's own.
    /// </summary>
    public static IReadOnlyList<Mesh> Details(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (DetailCache.TryGetValue(mesh.Name, out var levels) && ReferenceEquals(levels.Value[0], mesh)) return levels.Value;
        return [mesh];
    }

    /// <summary>A freshly built mesh, bypassing the cache, so tests can check that building repeats exactly.</summary>
    internal static Mesh Build(string name) =>
        Cache.TryGetValue(name, out var entry) ? entry.Build().Renamed(name) : throw new KeyNotFoundException($"There is no mesh named '{name}'.");
}
