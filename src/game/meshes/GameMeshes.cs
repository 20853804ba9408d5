using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game.Meshes;

/// <summary>
/// The game's own meshes, built in code from the platform's builders and handed to the mesh library by
/// name, after its plain unit shapes.
/// </summary>
/// <remarks>
/// Sizes are in metres. Models that stand on something (the figure, bottle, cactus, rock) have their origin
/// at the middle of their base; loose things that fly or tumble are centred on the middle of their bounds;
/// gun parts have it where they join the gun. Colours are painted per vertex and multiplied by the material
/// colour, so the white shapes, the ground and the chunks take on whatever colour they are drawn with.
/// </remarks>
public static partial class GameMeshes
{
    private static readonly (string Name, Func<Mesh> Build)[] Entries =
    [
        // Targets and props.
        ("figure-head", () => FigureHead(0)),
        ("figure-body", () => FigureBody(0)),
        ("bottle", () => Bottle(0)),
        ("plate", () => Plate(0)),
        ("crate", () => Crate(0)),
        ("pallet-slat", PalletSlat),
        ("pallet", Pallet),
        ("cactus", () => Cactus(0)),
        ("grenade", Grenade),
        ("landing-ring", LandingRing),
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

    // The props a level scatters far down the range, each with coarser versions built from the same shapes
    // for when it is small on screen.
    private static readonly (string Name, Func<Mesh>[] Coarser)[] DetailEntries =
    [
        ("figure-head", [() => FigureHead(1), () => FigureHead(2)]),
        ("figure-body", [() => FigureBody(1), () => FigureBody(2)]),
        ("bottle", [() => Bottle(1), () => Bottle(2)]),
        ("plate", [() => Plate(1), () => Plate(2)]),
        ("crate", [() => Crate(1), () => Crate(2)]),
        ("cactus", [() => Cactus(1), () => Cactus(2)]),
    ];

    /// <summary>Coarser versions of the game's far-off props, finest first, by the name of the full mesh.</summary>
    public static IReadOnlyList<(string Name, Func<Mesh>[] Coarser)> Details => DetailEntries;

    /// <summary>Every mesh of the game, by name, in a fixed order.</summary>
    public static IReadOnlyList<(string Name, Func<Mesh> Build)> All => Entries;
}
