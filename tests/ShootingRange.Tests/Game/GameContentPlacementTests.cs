/*
 * Checks the border between game content and the platform from both sides. One test reads the
 * platform's source files as text, strips plain log calls with one generated pattern, and compares
 * the string literals found by the other with the game's mesh, sound and gun names. The remaining
 * tests ask the platform's static libraries and the game's kit content for those names and check
 * what comes back, including refusals for a name already taken or unknown.
 */
using System.Text.RegularExpressions;
using ShootingRange.Game.Ads;
using ShootingRange.Game.Meshes;
using ShootingRange.Game.Sounds;
using ShootingRange.Game.Store;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Tests.Game;

/// <summary>The game's meshes, sounds, adverts and gun models are the game's: the platform serves them by the names the game gives.</summary>
public partial class GameContentPlacementTests
{
    [Fact]
    public void The_platform_spells_no_name_of_the_games_meshes_sounds_or_guns()
    {
        // Climbs from the test binaries to the folder holding the solution file, so the test has
        // to run from a build output inside the source tree.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "ShootingRange.slnx"))) root = root.Parent!;
        // The knife is the kit's own (it fills the slots no gun uses); the game's table names it the same.
        var names = GameMeshes.All.Select(e => e.Name).Concat(GameSounds.All.Select(e => e.Name))
            .Concat(Enum.GetNames<GunType>().Where(n => n != Weapon.KnifeModel)).ToHashSet(StringComparer.Ordinal);
        // Hits are collected as path and literal, so a failure lists them together instead of
        // stopping at the first.
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "src", "platform"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            // Log lines are the game's own text, not names of its content.
            foreach (Match m in Literal().Matches(LogLine().Replace(File.ReadAllText(file), "")))
                if (names.Contains(m.Groups[1].Value)) found.Add($"{Path.GetRelativePath(root.FullName, file)}: \"{m.Groups[1].Value}\"");
        }
        Assert.Empty(found);
    }

    [Fact]
    public void The_libraries_serve_what_the_game_handed_over_and_refuse_a_second_of_a_name()
    {
        // Two requests for one name must give the same mesh object, not a second build of it.
        Assert.All(GameMeshes.All, e => Assert.Same(MeshLibrary.Get(e.Name), MeshLibrary.Get(e.Name)));
        Assert.All(GameSounds.All, e => Assert.Equal(e.Name, ClipLibrary.Get(e.Name).Name));
        Assert.Equal(HouseAds.All, Enumerable.Range(0, HouseAds.All.Count).Select(n => HouseAd.Pick(HouseAds.All, n)));
        // An index equal to the count wraps round to the first advert.
        Assert.Same(HouseAds.All[0], HouseAd.Pick(HouseAds.All, HouseAds.All.Count));
        // Both names are already registered, so Register itself has to throw.
        var taken = Assert.Throws<ArgumentException>(() => MeshLibrary.Register([("bottle", () => MeshLibrary.Get("box"))]));
        Assert.Contains("'bottle'", taken.Message);
        Assert.Throws<ArgumentException>(() => ClipLibrary.Register([("reload", () => new float[1])]));
        // A refused entry leaves the library as it was.
        Assert.Equal(GameMeshes.All[0].Name, MeshLibrary.Names.ElementAt(5));
    }

    [Theory]
    [InlineData("M1911", "shot-pistol", 1f)]
    [InlineData("Mosin", "shot-sniper", 0.92f)]
    [InlineData("Bren", "shot-rifle", 0.86f)]
    [InlineData("Knife", "weapon-switch", 1f)]
    public void A_gun_model_fires_its_own_shot(string model, string clip, float pitch)
    {
        var (sound, soundPitch) = new ShootingRange.Game.GameKitContent().Shot(model);
        Assert.Equal((clip, pitch), (sound.Name, soundPitch));
    }

    [Fact]
    public void An_unknown_gun_model_is_named_in_the_error()
    {
        var e = Assert.Throws<ArgumentException>(() => new ShootingRange.Game.GameKitContent().Shot("Musket"));
        Assert.Contains("'Musket'", e.Message);
    }

    /// <summary>
    /// Matches only a literal made wholly of letters, digits and hyphens: "shot-pistol" is
    /// captured, a text with a space or a dot is not.
    /// </summary>
    [GeneratedRegex("\"([a-zA-Z0-9-]+)\"")]
    private static partial Regex Literal();

    [GeneratedRegex("Log\\.Write\\(\"[^\"]*\"\\)")]
    private static partial Regex LogLine();
}
