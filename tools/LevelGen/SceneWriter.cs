using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using ShootingRange.Game;
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Content;
using static ShootingRange.LevelGen.Json;
using static ShootingRange.Game.Targets.TargetKind;

namespace ShootingRange.LevelGen;

/// <summary>
/// Writes a location scene: the location's place, the shared frame every range has (player, HUD and its
/// panels bound to the location's own operations, game manager, sound cues, adverts) and a layout for each rung of its ladder.
/// </summary>
public static class SceneWriter
{
    // What follows the first waves in every level (fields initialise in this order).
    private static readonly Kind[][] LaterWaves =
    [
        // Walkers leave by the path ends if nobody stops them, so nothing else competes for the player's eye meanwhile.
        [MovingCactus, Walker],
        [ShuttleFrontBack, ShuttleLeftRight],
        [CrateRow, CratePile, Pallet, Shelf, BottleStack, PlateRack],
        [Thrower],
    ];

    /// <summary>
    /// The order a level's waves come in. Things that count nothing (hazards, obstacles) join the next wave
    /// that counts something.
    /// </summary>
    private static readonly Kind[][] Waves =
    [
        [Barrel, ThornBush, Road, CanLobber, Figure, Bottle, CanLedge, PlateStand],
        .. LaterWaves,
    ];

    /// <summary>
    /// The order in a level with a bottle group. Any shot bare bottle removes the registered group, and a
    /// group registers the moment its wave shows, which can be the very shot that clears the wave before
    /// it: so the group stands in the first wave, where only its own bottle can remove it, and the bare
    /// bottles come in the next wave, once the group has gone.
    /// </summary>
    private static readonly Kind[][] WavesWithGroup =
    [
        [Barrel, ThornBush, Road, CanLobber, Figure, CanLedge, PlateStand, BottleGroup],
        [Bottle],
        .. LaterWaves,
    ];

    /// <summary>
    /// The locations the generator writes: every entry of the location table in <paramref name="content"/>, each
    /// read from its own file in locations/ and writing the scene file scenes.json lists for its scene.
    /// </summary>
    public static Location[] Locations(string content)
    {
        var table = new ContentLoader(content, GameComponents.CreateRegistry()).LoadTable<LocationTable>(LocationTable.FileName);
        var files = SceneFiles(content);
        var all = new Location[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            var e = table.All[i];
            if (!files.TryGetValue(e.Scene, out var file))
                throw new InvalidDataException($"scenes.json: no scene '{e.Scene}' (the location table's '{e.Id}' plays it)");
            all[i] = new Location(e, content, file);
            if (all[i].Ladder.Length != e.Levels)
                throw new InvalidDataException($"{all[i].Source}: ladder: {all[i].Ladder.Length} rungs, but {LocationTable.FileName} gives '{e.Id}' {e.Levels} levels");
        }
        return all;
    }

    // The scene list's files by scene name.
    private static Dictionary<string, string> SceneFiles(string content)
    {
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "scenes.json")))!["scenes"]!.AsArray();
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in list) files[(string)s!["name"]!] = (string)s["file"]!;
        return files;
    }

    /// <summary>Every file the generator writes, by its path in the repository, with its text; the table is read from <paramref name="content"/>.</summary>
    public static IEnumerable<(string File, string Text)> Outputs(string? content = null)
    {
        var table = new StringBuilder("# Level ladder\n\nWritten by `tools/LevelGen`. Rounds: what a careful player spends (one a standing thing, more for movers and for props that break in several pieces). Cash: what a win pays by the rounds left.\n\n");
        foreach (var loc in Locations(content ?? ContentLoader.DefaultRoot))
        {
            yield return ("src/game/content/" + loc.File, Json.Write(Scene(loc)));
            table.Append(Table(loc));
        }
        yield return ("tools/LevelGen/ladder.md", table.ToString().TrimEnd() + "\n");
    }

    /// <summary>
    /// Every file the generator writes for a content pack, by its path in the pack folder: the scene of each location
    /// the pack's own table adds (read from the pack's locations/), and the pack's ladder.md. The shipped tables
    /// come first, so the pack's entries are checked against them as the game checks them.
    /// </summary>
    public static IEnumerable<(string File, string Text)> PackOutputs(string content, string packFolder)
    {
        var pack = ContentPack.Read(packFolder, content);
        var loader = new ContentLoader(content, GameComponents.CreateRegistry(), [pack]);
        var table = loader.LoadTable<LocationTable>(LocationTable.FileName);
        // The pack's own list, read as it stands: the scenes it names are the ones written here.
        var files = pack.Table(ContentLoader.SceneListFile) is { } list ? SceneFiles(Path.GetDirectoryName(list)!) : [];
        var mine = pack.Table(LocationTable.FileName) is { } own
            ? JsonNode.Parse(File.ReadAllText(own))!["locations"]!.AsArray().Select(l => (string)l!["id"]!).ToHashSet(StringComparer.Ordinal)
            : [];
        var ladder = new StringBuilder($"# Level ladder of the pack '{pack.Name}'\n\nWritten by `tools/LevelGen --pack`. Rounds: what a careful player spends. Cash: what a win pays by the rounds left.\n\n");
        var outputs = new List<(string, string)>();
        foreach (var e in table.All)
        {
            if (!mine.Contains(e.Id)) continue;
            if (!files.TryGetValue(e.Scene, out var file))
                throw new InvalidDataException($"{pack.Shown("scenes.json")}: no scene '{e.Scene}' (the pack's location '{e.Id}' plays it)");
            var loc = new Location(e, pack.Root, file);
            if (loc.Ladder.Length != e.Levels)
                throw new InvalidDataException($"{pack.Shown(loc.Source)}: ladder: {loc.Ladder.Length} rungs, but its {LocationTable.FileName} gives '{e.Id}' {e.Levels} levels");
            outputs.Add((file, Json.Write(Scene(loc))));
            ladder.Append(Table(loc));
        }
        if (outputs.Count == 0) throw new InvalidDataException($"{pack.Shown(LocationTable.FileName)}: the pack adds no location to write");
        outputs.Add(("ladder.md", ladder.ToString().TrimEnd() + "\n"));
        return outputs;
    }

    public static JsonObject Scene(Location loc)
    {
        var objects = new JsonArray
        {
            loc.Lighting(),
            Group("Scenery", loc.Scenery(), Comp("StaticBatch")),
            Group("Decor", loc.Decor()),
            PathEnds(loc.PathEnd),
            new JsonObject { ["name"] = "Targetsss", ["tag"] = "Targetsss" },
            Place("templates/here.json", "Here", V(0, 0.02, Location.PlayerZ - 1.5)),
            Obj("AdsManager", null, Comp("AdsManager", new JsonObject
            {
                ["kelvobanner"] = "house-banner", ["kelvoInter"] = "house-interstitial", ["kelvoRewarded"] = "house-rewarded",
            })),
            Obj("Ad buttons", null, Comp("dasd", new JsonObject { ["camobj"] = "Player/Eye" })),
            Obj("Pause keys", null, Comp("PauseKeys", new JsonObject
            {
                ["pauseButton"] = "HUD/Pause button", ["resumeButton"] = "HUD/Pause panel/Resume", ["pausePanel"] = "HUD/Pause panel",
                ["pageBacks"] = Strings(["HUD/Settings/Box/Back", "HUD/Controls/Box/Back", "HUD/Display/Box/Back"]),
            })),
            Obj("SoundManager", null, Comp("AudioSource"), Comp("SoundManager", new JsonObject
            {
                ["audios"] = "SoundManager",
                ["sounds"] = Strings(["cue-0", "cue-head", "cue-body", "thrower", "cue-4", "cue-5", "cactus", "defeat", "victory"]),
            })),
            Player(loc),
            Obj("GameManager", null, Comp("GameManager", new JsonObject
            {
                ["reloadpanal"] = "HUD/Reload panel", ["losepanal"] = "HUD/Lose panel", ["pausepanal"] = "HUD/Pause panel",
                ["fpsPlayer"] = "Player", ["score"] = "HUD/Score", ["shotsfired"] = "HUD/Cleared row/Goal",
                ["shotshitted"] = "HUD/Cleared row/Cleared", ["killdeathratio"] = "HUD/Accuracy",
            })),
            Levels(loc),
            Obj("Got away", null, Comp("GotAway", new JsonObject { ["panel"] = "HUD/Got away" })),
        };
        foreach (var e in loc.Extras()) objects.Add(e);
        objects.Add(Hud(loc));
        return new JsonObject { ["objects"] = objects };
    }

    private static JsonObject Group(string name, IEnumerable<JsonObject> children, params JsonObject[] components)
    {
        var o = Obj(name, null, components);
        o["children"] = Arr(children);
        return o;
    }

    private static JsonObject PathEnds(double x)
    {
        JsonObject End(string name, double at)
        {
            var o = Obj(name, V(at, 1.5, -20), Box(V(0.5, 3, 60), trigger: true));
            o["tag"] = "targetdes";
            return o;
        }
        return Group("Path ends", [End("End left", -x), End("End right", x)]);
    }

    private static JsonObject Player(Location loc) => Place("templates/range/player.json", "Player", V(0, 0.9, Location.PlayerZ),
        fields: new JsonObject
        {
            ["FpsPlayer"] = new JsonObject
            {
                ["HitMarker"] = "HUD/Hit marker", ["PainOverlay"] = "HUD/Pain", ["HealthLabel"] = "HUD/Health",
                ["AreaMin"] = new JsonArray(loc.WalkArea.X0, loc.WalkArea.Z0), ["AreaMax"] = new JsonArray(loc.WalkArea.X1, loc.WalkArea.Z1),
            },
        },
        children: new JsonObject
        {
            ["Eye"] = new JsonObject
            {
                ["fields"] = new JsonObject
                {
                    ["WeaponSet"] = new JsonObject { ["AmmoLabel"] = "HUD/Ammo", ["WeaponLabel"] = "HUD/Weapon", ["Crosshair"] = "HUD/Crosshair", ["ScopeOverlay"] = "HUD/Scope" },
                },
            },
        });

    /// <summary>The HUD template with its buttons bound to this location's operations.</summary>
    private static JsonObject Hud(Location loc)
    {
        JsonObject Click(params JsonObject[] bindings) => new() { ["fields"] = new JsonObject { ["Button"] = new JsonObject { ["OnClick"] = Arr(bindings) } } };
        var levels = (string op) => Binding("Levels", "Levels", op);
        var children = new JsonObject
        {
            ["Pause button"] = Click(Binding("GameManager", "GameManager", "pause"), Binding("HUD/Pause button", "ShowHide", "Show"), Binding("Ad buttons", "dasd", "showaddinpause")),
            ["Pause panel/Resume"] = Click(Binding("GameManager", "GameManager", "resume"), Binding("HUD/Pause button", "ShowHide", "Hide"), Binding("Ad buttons", "dasd", "hideee")),
            ["Pause panel/Menu"] = Click(Binding("Ad buttons", "dasd", "hideee"), levels("mainmenu")),
            // The pause's banner would cover the settings page: it goes while the settings show and comes back with the pause panel.
            ["Pause panel/Settings"] = Click(Binding("HUD/Pause button", "ShowHide", "Hide"), Binding("HUD/Settings", "ShowHide", "Show"), Binding("Ad buttons", "dasd", "hideee")),
            ["Lose panel/Retry"] = Click(Binding("GameManager", "GameManager", "resume"), levels(loc.Entry.RetryOperation)),
            ["Lose panel/Menu"] = Click(levels("mainmenu")),
            ["Got away/Play again"] = Click(levels(loc.Entry.RetryOperation)),
            ["Win panel/Next"] = Click(levels(loc.Entry.NextOperation)),
            ["Win panel/Retry"] = Click(levels(loc.Entry.RetryOperation)),
            ["Win panel/Menu"] = Click(levels("mainmenu")),
            ["Win panel/Cash video"] = Click(Binding("HUD/Win panel/Cash video", "asdzxc", "callfio"), Binding("AdsManager", "AdsManager", "ShowRewardedVideo")),
            ["Closing panel/Menu"] = Click(levels("mainmenu")),
            ["Closing panel/Text"] = new JsonObject
            {
                ["fields"] = new JsonObject { ["Label"] = new JsonObject { ["Text"] = $"You have cleared all {loc.Ladder.Length} levels of the {loc.Word}." } },
            },
            // The settings opened from the pause drive this range's camera look.
            ["Settings"] = new JsonObject { ["fields"] = new JsonObject { ["senstivitycide"] = new JsonObject { ["camobj"] = "Player/Eye" } } },
            ["Settings/Box/Back"] = Click(
                Binding("HUD/Settings", "senstivitycide", "back"), Binding("HUD/Settings", "ShowHide", "Hide"), Binding("HUD/Pause button", "ShowHide", "Show"),
                Binding("Ad buttons", "dasd", "showaddinpause")),
        };
        return Place("templates/range/hud.json", "HUD", V(0, 0, 0), children: children);
    }

    private static JsonObject Levels(Location loc)
    {
        var layouts = new JsonArray();
        var paths = new List<string>();
        for (int n = 1; n <= loc.Ladder.Length; n++)
        {
            layouts.Add(Layout(loc, n));
            paths.Add($"Levels/Level {n}");
        }
        var o = Obj("Levels", null, Comp("Levels", new JsonObject
        {
            ["loading"] = "HUD/Loading", ["winpanal"] = "HUD/Win panel", ["closing"] = "HUD/Closing panel", ["levelss"] = Strings(paths),
            ["progressKey"] = loc.Entry.ProgressKey,
        }));
        o["children"] = layouts;
        return o;
    }

    /// <summary>
    /// One level: its waves, shown one after another. The goal tracker shows its next entry on every clear,
    /// so a wave that reports c clears is listed c times: the next wave shows when the last of it is cleared.
    /// </summary>
    private static JsonObject Layout(Location loc, int n)
    {
        var rung = loc.Ladder[n - 1];
        var waves = new JsonArray();
        var hurdles = new List<string>();
        var pending = new List<JsonObject>();
        int clears = 0;
        foreach (var wave in rung[BottleGroup] > 0 ? WavesWithGroup : Waves)
        {
            string name = $"Wave {waves.Count + 1}";
            int waveClears = 0;
            foreach (var kind in wave)
            {
                int count = rung[kind];
                if (count == 0) continue;
                waveClears += TargetKinds.Clears(kind) * count;
                pending.AddRange(loc.Items(kind, count, n, name));
            }
            if (waveClears == 0) continue;
            var w = new JsonObject { ["name"] = name, ["active"] = false, ["children"] = Arr(pending) };
            pending = new List<JsonObject>();
            waves.Add(w);
            for (int c = 0; c < waveClears; c++) hurdles.Add($"Levels/Level {n}/{name}");
            clears += waveClears;
        }
        if (pending.Count > 0) throw new InvalidOperationException($"{loc.Word} level {n}: things that count nothing come after the last wave");
        if (clears != rung.Clears) throw new InvalidOperationException($"{loc.Word} level {n}: waves count {clears}, the rung {rung.Clears}");
        var level = Obj($"Level {n}", null, Comp("levelhandlers", new JsonObject { ["limit"] = clears, ["hurdles"] = Strings(hurdles) }));
        level["active"] = false;
        level["children"] = waves;
        return level;
    }

    /// <summary>Gun 1 holds 8 rounds and 24 spare; the M4 from the store 30 and 90.</summary>
    private const int Gun1Rounds = 32, M4Rounds = 120;

    public static string Band(int left) => left > 10 ? "1500" : left >= 6 ? "1000" : "750";

    /// <summary>The ladder as a table: what each level holds, the rounds it asks for and the cash it pays.</summary>
    public static string Table(Location loc)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"## {loc.Scene}\n\n| level | holds | clears | rounds | cash | where the figures and first tables stand |\n|---|---|---|---|---|---|\n");
        for (int n = 1; n <= loc.Ladder.Length; n++)
        {
            var r = loc.Ladder[n - 1];
            string holds = string.Join(", ", r.Counts.OrderBy(p => (int)p.Key).Select(p => p.Value == 1 ? Words(p.Key) : $"{Words(p.Key)} ×{p.Value}"));
            int rounds = r.Rounds;
            string cash = rounds <= Gun1Rounds
                ? $"{Band(Gun1Rounds - rounds)} with gun 1"
                : $"gun 1 runs dry ({Gun1Rounds}): a store gun or a refill; {Band(M4Rounds - rounds)} with an M4";
            sb.Append(CultureInfo.InvariantCulture, $"| {n} | {holds} | {r.Clears} | {rounds} | {cash} | {loc.Where(n)} |\n");
        }
        return sb.Append('\n').ToString();
    }

    private static string Words(Kind k) => k switch
    {
        Figure => "standing figure", Walker => "walker", Bottle => "bottle", BottleGroup => "bottle group", CrateRow => "crate row",
        CratePile => "crate pile", Pallet => "pallet load", Shelf => "shelf of 4 cans", BottleStack => "bottle stack", PlateRack => "plate rack",
        PlateStand => "plate on a post", ShuttleFrontBack => "shuttle across", ShuttleLeftRight => "shuttle in depth", CanLedge => "ledge of 3 cans",
        Thrower => "grenade thrower", MovingCactus => "moving cactus", Barrel => "explosive barrel", ThornBush => "thorn bush",
        CanLobber => "can lobber", Road => "road", _ => k.ToString(),
    };
}
