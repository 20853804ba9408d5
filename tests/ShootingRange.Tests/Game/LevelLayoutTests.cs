using System.Numerics;
using ShootingRange.Game.Play;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>
/// The shipped layouts as a newcomer meets them from the start position: each level opens differently from the
/// one before, the first levels' bottles and cans are big enough to aim at, and nothing placed is hidden.
/// </summary>
[Collection(nameof(GameCollection))]
public class LevelLayoutTests
{
    public static readonly TheoryData<string> Scenes = new() { "ShootingRange3City", "ShootingRange3Desert", "ShootingRange3Town" };

    /// <summary>The picture the player sees the range in, as the window opens.</summary>
    private const int ScreenHeight = 720;

    /// <summary>Fewest pixels across a bottle or can of the first levels is drawn at the start.</summary>
    private const double SmallestWidth = 8;

    private sealed record Item(string Name, Vector3 Position);

    /// <summary>One level as loaded: what its first wave puts up, and everything that fails to be seen.</summary>
    private sealed record Seen(List<Item> Opening, List<string> Hidden, List<string> TooSmall, double NearestFigure);

    /// <summary>
    /// However far a level's figures reach, one of them stands at most this far ahead at the start (a figure 60 px
    /// tall or more at 1280×720): levels mix near and far rather than shrink.
    /// </summary>
    private const double NearestFigureAhead = 17;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_level_opens_elsewhere_than_the_one_before_and_shows_everything_it_places(string scene)
    {
        var levels = new Seen[20];
        for (int n = 1; n <= 20; n++) levels[n - 1] = Look(scene, n);

        var faults = new List<string>();
        for (int n = 1; n <= 20; n++)
        {
            var seen = levels[n - 1];
            faults.AddRange(seen.Hidden.Select(h => $"level {n}: {h} cannot be seen from the start"));
            faults.AddRange(seen.TooSmall.Select(s => $"level {n}: {s}"));
            if (seen.NearestFigure > NearestFigureAhead) faults.Add($"level {n}: its nearest figure stands {seen.NearestFigure:0.0} m ahead");
            if (n == 1) continue;
            // Most of the opening stands where nothing of the last level's opening stood.
            var before = levels[n - 2].Opening;
            int same = seen.Opening.Count(i => before.Any(b => Vector3.Distance(b.Position, i.Position) < 1));
            if (same * 3 > seen.Opening.Count)
                faults.Add($"level {n}: {same} of its {seen.Opening.Count} opening targets stand where level {n - 1}'s did");
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private static Seen Look(string scene, int level)
    {
        using var t = LocationTests.Open(scene, level);
        // Taken before the first frame: figures and walkers leave their wave for the "Targetsss" object when they start.
        var layout = t.Host.Find($"Levels/Level {level}")!;
        var waves = Children(layout);
        var items = waves.Select(Children).ToList();
        t.Frames(1);
        var moved = t.Host.FindWithTag("Targetsss")!;
        var eye = t.Host.Find("Player/Eye")!;
        var from = eye.Transform.Position;
        var forward = eye.Transform.Forward;
        float fov = eye.GetComponent<Camera>()!.FieldOfView;
        double perMetre = ScreenHeight / 2.0 / Math.Tan(fov * Math.PI / 360);
        var player = t.Host.Find("Player");
        var opening = new List<Item>();
        var hidden = new List<string>();
        var small = new List<string>();
        double nearest = double.MaxValue;
        for (int w = 0; w < waves.Count; w++)
        {
            // One wave up at a time, as in play: what the last wave leaves standing is only its tables.
            foreach (var other in waves) other.SetActive(other == waves[w]);
            foreach (var o in Children(moved)) o.SetActive(items[w].Contains(o));
            foreach (var item in items[w])
            {
                var parts = ShotParts(item);
                if (parts.Count == 0) continue;
                if (w == 0) opening.Add(new Item(item.Name, item.Transform.Position));
                if (w == 0 && item.GetComponent<countdown>() is not null && item.GetComponent<Walker>() is { moving: false })
                    nearest = Math.Min(nearest, Vector3.Dot(item.Transform.Position - from, forward));
                if (item.GetComponent<Walker>() is { moving: true })
                {
                    // A walker comes out of its alley: the street where its lane begins must be in view.
                    var p = item.Transform.Position;
                    var mouth = new Vector3(MathF.Sign(p.X) * 6, 1, p.Z);
                    if (Blocked(t, from, mouth, player, null)) hidden.Add($"{item.Name}'s way into the street {Why(t, from, mouth, player)}");
                    continue;
                }
                if (!parts.Any(c => !Blocked(t, from, Centre(c), player, item))) hidden.Add($"{item.Name} {Why(t, from, Centre(parts[0]), player)}");
                if (level > 5) continue;
                foreach (var c in parts)
                {
                    if (c is not BoxCollider box || Math.Min(box.Size.X, box.Size.Z) >= 0.15f || c.Owner.CompareTag("grenade")) continue;
                    double depth = Vector3.Dot(Centre(c) - from, forward);
                    double across = box.Size.X * perMetre / depth;
                    if (across < SmallestWidth) small.Add($"{c.Owner.Path} is {across:0.0} px across at {depth:0.0} m");
                }
            }
        }
        return new Seen(opening, hidden, small, nearest);
    }

    private static List<SceneObject> Children(SceneObject o)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < o.Transform.ChildCount; i++) list.Add(o.Transform.GetChild(i).Owner);
        return list;
    }

    /// <summary>The colliders of a placed thing that a shot scores on.</summary>
    private static List<Collider> ShotParts(SceneObject item)
    {
        var all = new List<Collider>();
        item.GetComponentsInChildren(all);
        return all.Where(c => !c.IsTrigger && c.Owner.ActiveInHierarchy && TargetKinds.IsShot(c.Owner.Tag)).ToList();
    }

    private static Vector3 Centre(Collider c) => c.Owner.Transform.TransformPoint(c switch
    {
        BoxCollider b => b.Center,
        SphereCollider s => s.Center,
        _ => Vector3.Zero,
    });

    private static string Why(TestHost t, Vector3 from, Vector3 to, SceneObject? player)
    {
        var d = to - from;
        return t.Host.Physics.Raycast(from, d / d.Length(), d.Length(), out var hit, ignore: player) ? $"(behind {hit.Collider.Owner.Path} at {hit.Distance:0.0} of {d.Length():0.0} m)" : "";
    }

    /// <summary>Whether something other than the item itself stands between the eye and the point.</summary>
    private static bool Blocked(TestHost t, Vector3 from, Vector3 to, SceneObject? player, SceneObject? item)
    {
        var d = to - from;
        float length = d.Length();
        if (!t.Host.Physics.Raycast(from, d / length, length, out var hit, ignore: player)) return false;
        if (item is null) return hit.Distance < length - 0.3f;
        return !(hit.Collider.Owner == item || hit.Collider.Owner.Transform.IsChildOf(item.Transform));
    }
}
