/*
 * Checks the table of target kinds from both sides: the shipped values as the game reads them, and
 * the loader's refusal of damaged copies. The first two tests go through TargetKinds, by enum
 * value or by string id, and the second also spawns the template its entry names. The last edits
 * one entry of the shipped JSON in memory, writes the result to a temporary content folder and
 * loads the tables from there, leaving the shipped file untouched.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Game;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Targets;

/// <summary>The kinds of layout piece as data: the shipped values, and a broken table refused naming the entry and key.</summary>
[Collection(nameof(GameCollection))]
public class TargetKindTableTests
{
    // Clears and rounds of each kind as the generator counted them before they moved into content/kinds.json.
    [Theory]
    [InlineData(TargetKind.Figure, 1, 1)]
    [InlineData(TargetKind.Walker, 1, 1.5)]
    [InlineData(TargetKind.Bottle, 1, 1)]
    [InlineData(TargetKind.BottleGroup, 1, 1)]
    [InlineData(TargetKind.CrateRow, 1, 3)]
    [InlineData(TargetKind.CratePile, 1, 5)]
    [InlineData(TargetKind.Pallet, 1, 2)]
    [InlineData(TargetKind.Shelf, 4, 4)]
    [InlineData(TargetKind.BottleStack, 1, 5)]
    [InlineData(TargetKind.PlateRack, 1, 3)]
    [InlineData(TargetKind.PlateStand, 1, 1)]
    [InlineData(TargetKind.ShuttleFrontBack, 1, 1.5)]
    [InlineData(TargetKind.ShuttleLeftRight, 1, 1.5)]
    [InlineData(TargetKind.CanLedge, 3, 3)]
    [InlineData(TargetKind.Thrower, 1, 2)]
    [InlineData(TargetKind.MovingCactus, 0, 0)]
    [InlineData(TargetKind.Barrel, 0, 0)]
    [InlineData(TargetKind.ThornBush, 0, 0)]
    [InlineData(TargetKind.CanLobber, 0, 0)]
    [InlineData(TargetKind.Road, 0, 0)]
    public void Each_shipped_kind_counts_what_it_counted_in_code(TargetKind kind, int clears, double rounds)
    {
        // A kind with 0 clears and 0 rounds, such as Barrel or Road, must still answer both
        // lookups.
        Assert.Equal(clears, TargetKinds.Clears(kind));
        Assert.Equal(rounds, TargetKinds.Rounds(kind));
    }

    [Fact]
    public void The_swinging_plate_is_a_kind_of_data_alone_whose_template_loads()
    {
        // Looked up by its string id instead of a TargetKind value, which is how a kind that
        // exists only in the JSON is reached.
        var plate = TargetKinds.Table.ById("SwingingPlate")!;
        Assert.Equal((1, 2.0), (plate.Clears, plate.Rounds));
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, ShootingRange.Game.GameComponents.CreateRegistry()), prefs: true);
        var placed = t.Host.Spawn(t.Host.Content!.LoadTemplate(plate.Template), Vector3.Zero, Quaternion.Identity);
        // Both components may sit anywhere in the spawned tree: the mover that swings and the
        // plate that breaks.
        Assert.NotNull(placed.GetComponentInChildren<Mover>());
        Assert.NotNull(placed.GetComponentInChildren<platedess>());
    }

    /// <summary>
    /// Entries are counted from 1 in file order, so reordering kinds.json breaks these cases. Entry
    /// 2 is Walker, and giving it the id "Figure" collides with entry 1; removing the id of entry 1
    /// leaves Figure without an entry.
    /// </summary>
    [Theory]
    [InlineData(3, "clears", "-1", "kinds.json, kind 'Bottle', clears:")]
    [InlineData(2, "rounds", "\"many\"", "kinds.json, kind 'Walker', rounds:")]
    [InlineData(2, "id", "\"Figure\"", "kinds.json, kind 'Figure', id: 'Figure' is listed twice")]
    [InlineData(1, "id", null, "kinds.json, kinds: no entry for 'Figure', a kind the level generator places")]
    [InlineData(21, "speed", "4", "kinds.json, kind 'SwingingPlate': unknown key 'speed'")]
    public void A_broken_kind_is_refused_naming_the_file_the_kind_and_the_key(int entry, string key, string? value, string problem)
    {
        // Starting from the shipped table keeps the rest of it valid, so the one edit is what the
        // loader has to object to.
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, TargetKindTable.FileName)))!;
        var e = json["kinds"]![entry - 1]!.AsObject();
        // A null value removes the key. Others are parsed as JSON, which is why the string cases
        // carry their own quotes: "\"many\"" becomes a string where a number belongs, while "4"
        // becomes a number.
        if (value is null) e.Remove(key);
        else e[key] = JsonNode.Parse(value);
        using var folder = new ContentFolder().Write(TargetKindTable.FileName, json.ToJsonString());
        var thrown = Assert.Throws<ContentException>(() => folder.Loader.LoadTables());
        // A prefix match on any one problem is enough, so the wording after the key may change and
        // one edit may cause further problems.
        Assert.Contains(thrown.Problems, p => p.ToString().StartsWith(problem, StringComparison.Ordinal));
    }
}
