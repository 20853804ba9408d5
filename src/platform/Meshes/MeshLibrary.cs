using System.Collections.ObjectModel;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace ShootingRange.Platform.Meshes;

/// <summary>
/// The game's meshes by name, each built in code the first time it is asked for and then shared; safe to
/// use from any thread, since meshes never change.
/// </summary>
/// <remarks>
/// Sizes are in metres. Models that stand on something (the figure, bottle, cactus, rock) have their origin
/// at the middle of their base; loose things that fly or tumble are centred on the middle of their bounds;
/// gun parts have it where they join the gun. Colours are painted per vertex and multiplied by the material
/// colour, so the white shapes, the ground and the chunks take on whatever colour they are drawn with.
/// </remarks>
public static partial class MeshLibrary
{
    private static readonly (string Name, Func<Mesh> Build)[] Entries =
    [
        // White unit shapes, for scenery and anything the scenes size and colour themselves.
        ("box", () => Primitives.Box(Vector3.One)),
        ("cylinder", () => Primitives.Cylinder(0.5f, 1f, 24)),
        ("sphere", () => Primitives.Sphere(0.5f, 12, 24)),
        ("capsule", () => Primitives.Capsule(0.5f, 2f, 24)),
        ("plane", () => Primitives.Plane(1f, 1f)),
        // Targets and props.
        ("figure-head", FigureHead),
        ("figure-body", FigureBody),
        ("bottle", Bottle),
        ("plate", Plate),
        ("crate", Crate),
        ("pallet-slat", PalletSlat),
        ("pallet", Pallet),
        ("cactus", Cactus),
        ("grenade", Grenade),
        ("rock", Rock),
        ("chunk-0", () => Chunk(0)),
        ("chunk-1", () => Chunk(1)),
        ("chunk-2", () => Chunk(2)),
        ("chunk-3", () => Chunk(3)),
        ("chunk-4", () => Chunk(4)),
        ("chunk-5", () => Chunk(5)),
        // Pieces of the props that break, cut from their own meshes.
        .. PieceEntries("bottle", 4),
        .. PieceEntries("plate", 5),
        .. PieceEntries("crate", 4),
        // Ground and effects.
        ("ground", Ground),
        ("marker", Marker),
        ("muzzle-flash", MuzzleFlash),
        // First-person gun parts.
        ("gun-barrel", GunBarrel),
        ("gun-body", GunBody),
        ("gun-stock", GunStock),
        ("gun-magazine", GunMagazine),
        ("gun-scope", GunScope),
    ];

    private static readonly Dictionary<string, Lazy<Mesh>> Cache = CreateCache();

    private static readonly ReadOnlyCollection<string> NameList = Array.AsReadOnly(Entries.Select(e => e.Name).ToArray());

    /// <summary>Every name the library knows, in a fixed order.</summary>
    public static IReadOnlyCollection<string> Names => NameList;

    /// <summary>The mesh of that name, built on first use.</summary>
    /// <exception cref="KeyNotFoundException">No mesh has that name; the message lists the names there are.</exception>
    public static Mesh Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (TryGet(name, out var mesh)) return mesh;
        throw new KeyNotFoundException($"There is no mesh named '{name}'. Known meshes: {string.Join(", ", NameList)}.");
    }

    /// <summary>The mesh of that name, built on first use, or false when there is none.</summary>
    public static bool TryGet(string name, [MaybeNullWhen(false)] out Mesh mesh)
    {
        if (name is not null && Cache.TryGetValue(name, out var lazy))
        {
            mesh = lazy.Value;
            return true;
        }
        mesh = null;
        return false;
    }

    /// <summary>A freshly built mesh, bypassing the cache, so tests can check that building repeats exactly.</summary>
    internal static Mesh Build(string name)
    {
        foreach (var (entryName, build) in Entries)
            if (entryName == name) return build().Renamed(name);
        throw new KeyNotFoundException($"There is no mesh named '{name}'.");
    }

    private static Dictionary<string, Lazy<Mesh>> CreateCache()
    {
        var cache = new Dictionary<string, Lazy<Mesh>>(Entries.Length, StringComparer.Ordinal);
        foreach (var (name, build) in Entries)
            // The default mode builds each mesh once even when several threads ask at the same moment.
            cache.Add(name, new Lazy<Mesh>(() => build().Renamed(name), LazyThreadSafetyMode.ExecutionAndPublication));
        return cache;
    }
}
