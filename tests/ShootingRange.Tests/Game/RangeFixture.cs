/*
 * Writes a small range as JSON into a content folder, loads it in a test host and gives tests
 * short ways to reach the running objects. The constructor fixes the order: templates and scene,
 * then the host, then the stored choices, then the load, then half a second of play. The static
 * builders only make JSON; the properties read class-wide instances, so they follow whichever
 * scene was loaded last. Scene fields name other objects by path, such as "HUD/Reload", so a name
 * in a builder and the paths to it must change together.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>Game tests share class-wide pointers (the game manager, the level goal), so they run one at a time.</summary>
[CollectionDefinition(nameof(GameCollection), DisableParallelization = true)]
public sealed class GameCollection;

/// <summary>
/// A small location scene written as content and loaded by the real loader: a player with the kit,
/// the game manager and its HUD, in-level navigation with a few layouts of standing figures, the sound
/// cues and the ad coordinator, on the real preference store.
/// </summary>
internal sealed class RangeFixture : IDisposable
{
    public readonly ContentFolder Content = new();
    public readonly TestHost T;

    /// <param name="layouts">Figures per layout (one group each); a figure tagged as given.</param>
    /// <param name="losing">Give the reload panel its countdown and the player the game's hooks and a pain overlay.</param>
    /// <param name="ads">How the ad services behave (by default nothing loads); <paramref name="dataDir"/> keeps the store for a restart.</param>
    /// <param name="shotSeconds">A life for the shot, as the game's has (the weapon then flies it again); 0: it stays.</param>
    public RangeFixture(int[] layouts, Action<ShootingRange.Platform.Storage.PrefStore>? before = null, string partTag = "head", string bodyTag = "body", bool breakable = false, bool losing = false,
        ShootingRange.Platform.Ads.AdMode ads = ShootingRange.Platform.Ads.AdMode.Never, string? dataDir = null, float shotSeconds = 0)
    {
        // Both kinds of figure name this template by its path: the breakable one as its Effect,
        // the ordinary one in its countdown.
        Content.Write("templates/poof.json", """{"object": {"name": "Poof", "components": [{"type": "Poof"}]}}""");
        // With shotSeconds 0 the fragment is empty and the shot gets no ShotLife. For 1.5 it reads
        // {"type": "ShotLife", "fields": {"Seconds": 1.5}}, with the closing comma, because it
        // goes in ahead of the collider in the same array. The invariant culture keeps the decimal
        // point; a decimal comma would break the JSON.
        string life = shotSeconds > 0
            ? """{"type": "ShotLife", "fields": {"Seconds": """ + shotSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}},"
            : "";
        Content.Write("templates/shot.json", """
            {"object": {"name": "Shot", "components": [@LIFE@
              {"type": "SphereCollider", "fields": {"Radius": 0.03, "IsTrigger": true}},
              {"type": "RigidBody", "fields": {"UseGravity": false, "Continuous": true, "Mass": 0.02}},
              {"type": "MeshRenderer", "fields": {"Mesh": "sphere", "Size": [0.02, 0.02, 0.02]}},
              {"type": "Animator"},
              {"type": "Hitpoint"}]}}
            """.Replace("@LIFE@", life, StringComparison.Ordinal));
        var levels = new JsonArray();
        var levelPaths = new JsonArray();
        // Names count from 1 for levels and from 0 for groups: layouts [3, 2] give Level 1 with
        // Group 0 to Group 2, and Level 2 with Group 0 and Group 1.
        for (int n = 0; n < layouts.Length; n++)
        {
            var groups = new JsonArray();
            var hurdles = new JsonArray();
            for (int k = 0; k < layouts[n]; k++)
            {
                // With breakable set, just the last group of each layout gets the breakable dummy;
                // with 3 figures that is Group 2.
                groups.Add(Group(k, partTag, bodyTag, breakable && k == layouts[n] - 1));
                // This path must spell the level's name below and the group's name from Group
                // exactly, as the level handler finds its groups by it.
                hurdles.Add($"Levels/Level {n + 1}/Group {k}");
            }
            levels.Add(new JsonObject
            {
                ["name"] = $"Level {n + 1}",
                // Hidden until navigation shows the chosen one: only its goal tracker is ever created.
                ["active"] = false,
                ["components"] = new JsonArray { Comp("levelhandlers", new JsonObject { ["limit"] = layouts[n], ["hurdles"] = hurdles }) },
                ["children"] = groups,
            });
            levelPaths.Add($"Levels/Level {n + 1}");
        }
        var scene = new JsonObject
        {
            ["objects"] = new JsonArray
            {
                Obj("Ground", [0, -0.5, 0], Comp("BoxCollider", new JsonObject { ["Size"] = new JsonArray(40, 1, 40) })),
                Obj("Targetsss", null, tag: "Targetsss"),
                Obj("AdsManager", null, Comp("AdsManager", new JsonObject
                {
                    ["kelvobanner"] = "test-banner", ["kelvoInter"] = "test-interstitial", ["kelvoRewarded"] = "test-rewarded",
                })),
                Obj("SoundManager", null, Comp("AudioSource"), Comp("SoundManager", new JsonObject
                {
                    ["audios"] = "SoundManager",
                    ["sounds"] = new JsonArray("cue-0", "cue-head", "cue-body", "thrower", "cue-4", "cue-5", "cactus", "defeat", "victory"),
                })),
                Player(losing),
                Hud(losing),
                Obj("GameManager", null, Comp("GameManager", new JsonObject
                {
                    ["reloadpanal"] = "HUD/Reload", ["losepanal"] = "HUD/Lose", ["score"] = "HUD/Score",
                    ["shotsfired"] = "HUD/Goal", ["shotshitted"] = "HUD/Cleared", ["killdeathratio"] = "HUD/Accuracy",
                })),
                new JsonObject
                {
                    ["name"] = "Levels",
                    ["components"] = new JsonArray { Comp("Levels", new JsonObject { ["loading"] = "HUD/Loading", ["winpanal"] = "HUD/Win", ["levelss"] = levelPaths, ["progressKey"] = "CityLevel" }) },
                    ["children"] = levels,
                },
            },
        };
        // The scene and its entry in the scene list must be on disk before the host is asked to
        // load "range" by name.
        Content.Write("scenes/range.json", scene.ToJsonString());
        Content.SceneList("range");
        T = new TestHost(Content.Loader, prefs: true, ads: ads, dataDir: dataDir);
        // As the main menu leaves it on a first run: the first gun owned and chosen, level 1 picked.
        T.Prefs!.WriteInt("SelectedGun", 1);
        // These two writes also replace the gun and level in a store kept through dataDir, so a
        // restart that should go on with other choices has to set them again in its callback.
        T.Prefs.WriteInt("SelectedLevel", 1);
        // The callback runs after the defaults, so it can override them, and ahead of the load, so
        // the scene starts with its values.
        before?.Invoke(T.Prefs);
        T.Host.LoadSceneNow("range");
        T.Frames(1);
        T.Seconds(0.5); // the gun comes up
    }

    /// <summary>
    /// Builds one hidden group with one figure, 2 units from the next along x: k = 0, 1, 2 give x =
    /// -2, 0, 2, with z at -6. The breakable kind has neither colliders nor tags, so headTag and
    /// bodyTag do nothing for it, and its dummy sits one step deeper, under "Wrapper".
    /// </summary>
    private static JsonObject Group(int k, string headTag, string bodyTag, bool breakable)
    {
        var figure = breakable
            ? new JsonObject
            {
                ["name"] = "Wrapper",
                ["children"] = new JsonArray
                {
                    new JsonObject
                    {
                        ["name"] = "Dummy",
                        ["position"] = new JsonArray(2 * k - 2, 0, -6),
                        ["components"] = new JsonArray { Comp("diescript", new JsonObject { ["Effect"] = "templates/poof.json" }) },
                        ["children"] = new JsonArray(Obj("P0", null), Obj("P1", null), Obj("P2", null), Obj("P3", null), Obj("P4", null)),
                    },
                },
            }
            : new JsonObject
            {
                ["name"] = "Figure",
                ["position"] = new JsonArray(2 * k - 2, 0, -6),
                ["components"] = new JsonArray
                {
                    Comp("RigidBody", new JsonObject { ["UseGravity"] = false }),
                    Comp("targetAI", new JsonObject { ["moving"] = false }),
                    Comp("countdown", new JsonObject { ["obj"] = new JsonArray("templates/poof.json", "templates/poof.json") }),
                },
                ["children"] = new JsonArray
                {
                    Obj("Head", null, tag: headTag, comps: Comp("SphereCollider", new JsonObject { ["Radius"] = 0.14, ["Center"] = new JsonArray(0, 1.68, 0) })),
                    Obj("Body", null, tag: bodyTag, comps: Comp("BoxCollider", new JsonObject { ["Size"] = new JsonArray(0.5, 1.4, 0.3), ["Center"] = new JsonArray(0, 0.8, 0) })),
                },
            };
        return new JsonObject { ["name"] = $"Group {k}", ["active"] = false, ["children"] = new JsonArray { figure } };
    }

    /// <summary>
    /// The player stands at z = 6 and the figures at z = -6, so 12 units lie between them. Both
    /// variants share the body, collider and hit marker; the component lists are written out twice,
    /// so a change to the common part belongs in both.
    /// </summary>
    private static JsonObject Player(bool losing) => new()
    {
        ["name"] = "Player",
        ["tag"] = "Player",
        ["position"] = new JsonArray(0, 0.9, 6),
        ["components"] = losing
            ? new JsonArray
            {
                Comp("RigidBody", new JsonObject { ["IsKinematic"] = true }),
                Comp("CapsuleCollider", new JsonObject { ["Radius"] = 0.35, ["Height"] = 1.8 }),
                Comp("FpsPlayer", new JsonObject { ["HitMarker"] = "HUD/Marker", ["PainOverlay"] = "HUD/Pain" }),
                Comp("PlayerHooks"),
            }
            : new JsonArray
            {
                Comp("RigidBody", new JsonObject { ["IsKinematic"] = true }),
                Comp("CapsuleCollider", new JsonObject { ["Radius"] = 0.35, ["Height"] = 1.8 }),
                Comp("FpsPlayer", new JsonObject { ["HitMarker"] = "HUD/Marker" }),
            },
        ["children"] = new JsonArray
        {
            new JsonObject
            {
                // The eye is 0.7 above a player placed at 0.9, so it looks from a height of 1.6, a
                // little under the centre of a figure's head at 1.68.
                ["name"] = "Eye",
                ["position"] = new JsonArray(0, 0.7, 0),
                ["components"] = new JsonArray { Comp("Camera"), Comp("CameraLook"), Comp("WeaponSet", new JsonObject { ["ShotTemplate"] = "templates/shot.json" }) },
            },
        },
    };

    /// <summary>
    /// Every label starts empty but Accuracy, whose "scene text" stays readable until something
    /// writes over it.
    /// </summary>
    private static JsonObject Hud(bool losing)
    {
        var children = new JsonArray();
        foreach (var name in new[] { "Score", "Goal", "Cleared", "Accuracy", "Cash", "Total", "Shot", "Acc", "Count" })
            children.Add(Obj(name, null, Comp("Label", new JsonObject { ["Text"] = name == "Accuracy" ? "scene text" : "" })));
        children.Add(Obj("Marker", null, Comp("Image")));
        children.Add(Obj("Pain", null, Comp("Image")));
        foreach (var name in new[] { "Reload", "Lose", "Loading" }) children.Add(new JsonObject { ["name"] = name, ["active"] = false });
        // Count - 3 is "Reload", since the last three children were just added in the order
        // Reload, Lose, Loading. A child added before this line would shift the index and hang the
        // countdown on another object.
        if (losing) children[children.Count - 3]!["components"] = new JsonArray { Comp("countdownreload", new JsonObject { ["tim"] = "HUD/Count" }) };
        children.Add(new JsonObject
        {
            ["name"] = "Win",
            ["active"] = false,
            ["components"] = new JsonArray { Comp("win", new JsonObject { ["cashh"] = "HUD/Cash", ["total"] = "HUD/Total", ["shot"] = "HUD/Shot", ["acc"] = "HUD/Acc" }) },
        });
        return new JsonObject { ["name"] = "HUD", ["components"] = new JsonArray { Comp("Canvas") }, ["children"] = children };
    }

    private static JsonObject Obj(string name, double[]? pos, params JsonObject[] comps) => Obj(name, pos, null, comps);

    /// <summary>
    /// A key is written only when there is something to put in it, so an object without tag,
    /// position or components lacks those keys instead of carrying nulls.
    /// </summary>
    private static JsonObject Obj(string name, double[]? pos, string? tag, params JsonObject[] comps)
    {
        var o = new JsonObject { ["name"] = name };
        if (tag is not null) o["tag"] = tag;
        if (pos is not null) o["position"] = new JsonArray(pos.Select(p => (JsonNode)p).ToArray());
        if (comps.Length > 0) o["components"] = new JsonArray(comps);
        return o;
    }

    /// <summary>
    /// A JSON node can have only one parent, so each result goes into one place in the scene;
    /// adding the same one twice throws. Call this again for a second copy.
    /// </summary>
    private static JsonObject Comp(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields is not null) c["fields"] = fields;
        return c;
    }

    public Host Host => T.Host;

    public ShootingRange.Platform.Storage.PrefStore Prefs => T.Prefs!;

    /// <summary>
    /// This is null when no level is on show, for instance after loading with SelectedLevel 21; the
    /// "!" only quiets the compiler, and the caller then fails on the null.
    /// </summary>
    public levelhandlers Goal => levelhandlers.instance!;

    public GameManager Manager => GameManager.Instance!;

    public WeaponSet Weapons => WeaponSet.Instance!;

    /// <summary>
    /// Looked up anew on each read, so it follows a change of the active gun; a test that keeps the
    /// result in a local goes on holding the earlier weapon.
    /// </summary>
    public Weapon Gun => Weapons.Weapons[Manager.activegun];

    public RecordingAudioBackend Audio => (RecordingAudioBackend)Host.Audio.Backend;

    /// <summary>
    /// A wrong path fails here with the path in the message, not later as a null somewhere in the
    /// test.
    /// </summary>
    public SceneObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>Puts a shot object right on a target part, as a kit shot arriving there would; scoring runs in the next physics step.</summary>
    public void HitPart(SceneObject part)
    {
        // The shot has no flight: it appears inside the collider. On a standing figure the body
        // box ends at 1.5 and the head sphere begins at 1.54, so a shot of radius 0.03 at either
        // centre touches that part alone.
        var template = Content.Loader.LoadTemplate("templates/shot.json");
        Host.Spawn(template, CentreOf(part), Quaternion.Identity);
        T.Frames(2);
    }

    /// <summary>The middle of a part's collider, in the world.</summary>
    public static Vector3 CentreOf(SceneObject part)
    {
        // Center is an offset in the part's own space. The head of Group 0, while it stands where
        // it was placed, comes out at (-2, 1.68, -6). A part with another collider or none, such
        // as a piece of the breakable dummy, gives its own origin.
        var center = part.GetComponent<ShootingRange.Platform.Physics.Collider>() switch
        {
            ShootingRange.Platform.Physics.SphereCollider s => s.Center,
            ShootingRange.Platform.Physics.BoxCollider b => b.Center,
            _ => Vector3.Zero,
        };
        return part.Transform.TransformPoint(center);
    }

    /// <summary>The figure of the group on show: still in its group, or walked off under "Targetsss" when it started.</summary>
    public SceneObject CurrentFigure(int level)
    {
        // Goal.i is one ahead of the group's number, so with i at 1 this looks in Group 0. For a
        // breakable figure the child returned is "Wrapper", not the dummy inside it.
        var group = Find($"Levels/Level {level}/Group {Goal.i - 1}");
        if (group.Transform.ChildCount > 0) return group.Transform.GetChild(0).Owner;
        var walkers = Find("Targetsss").Transform;
        // Searched from the last child back, so among several walkers the later child wins;
        // destroyed figures can still be listed here and are passed over.
        for (int i = walkers.ChildCount - 1; i >= 0; i--)
            if (!walkers.GetChild(i).Owner.IsDestroyed) return walkers.GetChild(i).Owner;
        throw new InvalidOperationException("no figure on show");
    }

    /// <summary>Presses a button bound to an operation of in-level navigation.</summary>
    public void Press(string operation) => Host.RunGuarded(new ShootingRange.Platform.Hosting.OperationBinding(Levels.instance!, operation));

    public void Dispose()
    {
        // The host goes first, as it was built on the content folder's loader.
        T.Dispose();
        Content.Dispose();
    }
}
