using System.Numerics;
using System.Text.Json.Nodes;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Hosting;

/// <summary>Spawns its own template: as it is made, twice every frame, or (a burst) thousands a frame that go at once.</summary>
public sealed class SelfSpawner : Component
{
    public Platform.Content.Template? self;
    public bool atOnce;
    public int burst;

    protected override void OnCreate()
    {
        // Spawning from OnCreate recurses before the outer Spawn returns, so this mode meets the
        // depth limit and not the limit per frame.
        if (atOnce) Host.Spawn(self!, Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnUpdate()
    {
        if (atOnce) return;
        for (int i = 0; i < burst; i++) Host.Destroy(Host.Spawn(self!, Vector3.Zero, Quaternion.Identity));
        Host.Spawn(self!, Vector3.Zero, Quaternion.Identity);
        Host.Spawn(self!, Vector3.Zero, Quaternion.Identity);
    }
}

/// <summary>Spawns two copies of its own template again and again: from a timed sequence, or from a delayed call that calls itself again.</summary>
public sealed class TimedSelfSpawner : Component
{
    public Platform.Content.Template? self;
    public bool delayed;
    public float every = 0.04f;

    protected override void OnStart()
    {
        if (delayed) Invoke(nameof(Twice), every);
        else StartSequence(Again());
    }

    private IEnumerator<Wait> Again()
    {
        while (true)
        {
            yield return Wait.ForSeconds(every);
            Twice();
        }
    }

    private void Twice()
    {
        // Asked again first, so a refused spawn below does not stop the chain.
        if (delayed) Invoke(nameof(Twice), every);
        Host.Spawn(self!, Vector3.Zero, Quaternion.Identity);
        Host.Spawn(self!, Vector3.Zero, Quaternion.Identity);
    }
}

public class SpawnCapTests
{
    [Theory]
    [InlineData(true, 0, "is spawned 16 deep as its copies are made")]
    [InlineData(false, 0, "500 spawned objects are alive")]
    [InlineData(false, 3000, "more than 2000 spawns in one frame")]
    public void A_template_that_spawns_itself_is_capped_with_a_logged_fault(bool atOnce, int burst, string fault)
    {
        using var c = new ContentFolder();
        string flag = atOnce ? "true" : "false";
        c.Write("templates/self.json", $$$"""{"object": {"name": "Self", "components": [{"type": "SelfSpawner", "fields": {"self": "templates/self.json", "atOnce": {{{flag}}}, "burst": {{{burst}}}}}]}}""");
        using var t = new TestHost();
        t.Host.Spawn(c.Loader.LoadTemplate("templates/self.json"), Vector3.Zero, Quaternion.Identity);
        t.Frames(14);

        // Doubling every frame would pass 16,000 copies by now; the cap holds it to 2,000 a frame.
        Assert.True(t.Host.Roots.Count <= (atOnce ? Host.MaxSpawnDepth : 14 * Host.MaxSpawnsPerFrame), $"{t.Host.Roots.Count} copies");
        Assert.Contains(t.Log, l => l.StartsWith("fault: SelfSpawner.", StringComparison.Ordinal) && l.Contains(fault, StringComparison.Ordinal));
        if (atOnce) Assert.Single(t.Log, l => l.StartsWith("fault:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "SelfSpawner", "")]
    [InlineData(null, "TimedSelfSpawner", "")]
    [InlineData(null, "TimedSelfSpawner", ", \"delayed\": true")]
    // The shipped player, a training walker and a spinning display, each given a spawner of its own template.
    [InlineData("templates/range/player.json", "TimedSelfSpawner", "")]
    [InlineData("templates/training-walker.json", "TimedSelfSpawner", ", \"delayed\": true")]
    [InlineData("templates/spinning-display.json", "TimedSelfSpawner", "")]
    public void Copies_that_spawn_copies_frame_after_frame_stop_at_the_live_cap_and_the_log_stays_bounded(string? copyOf, string type, string more)
    {
        using var c = new ContentFolder();
        // A shipped template comes with the templates it refers to.
        if (copyOf is not null)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentLoader.DefaultRoot, "templates"), "*.json", SearchOption.AllDirectories))
                c.Write(Path.GetRelativePath(ContentLoader.DefaultRoot, file), File.ReadAllText(file));
        var spawner = JsonNode.Parse($$$"""{"type": "{{{type}}}", "fields": {"self": "templates/self.json"{{{more}}}}}""")!;
        var template = JsonNode.Parse(copyOf is null ? """{"object": {"name": "Self", "components": []}}""" : File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, copyOf)))!;
        var root = template["object"]!.AsObject();
        if (root["components"] is not JsonArray) root["components"] = new JsonArray();
        root["components"]!.AsArray().Add(spawner);
        c.Write("templates/self.json", template.ToJsonString());
        using var t = new TestHost();
        t.Host.Spawn(c.Loader.LoadTemplate("templates/self.json"), Vector3.Zero, Quaternion.Identity);
        const int Frames = 150;
        t.Frames(Frames);

        // Each frame alone keeps under the per-frame cap; only a cap on what is alive holds across frames.
        // The last copy let in may build its own insides (a weapon set's guns) past the cap, no more.
        int perCopy = Count(t.Host.Roots[0]);
        Assert.True(t.Host.SpawnedObjectsAlive <= Host.MaxSpawnedObjects + perCopy, $"{t.Host.SpawnedObjectsAlive} spawned objects");
        Assert.True(t.Host.Roots.Count <= Host.MaxSpawnedObjects, $"{t.Host.Roots.Count} copies");
        Assert.True(t.Host.SpawnedObjectsAlive > Host.MaxSpawnedObjects / 2 || perCopy > Host.MaxSpawnedObjects / 2, $"{t.Host.SpawnedObjectsAlive} spawned objects: the cap should be reached, not the spawning stopped early");
        Assert.Contains(t.Log, l => l.StartsWith($"fault: {type}.", StringComparison.Ordinal) && l.Contains($"{Host.MaxSpawnedObjects} spawned objects are alive", StringComparison.Ordinal));
        // Thousands of refusals a frame are summed up, not each written.
        Assert.True(t.Log.Count <= Frames * (Host.MaxFaultLinesPerFrame + 2), $"{t.Log.Count} log lines");
    }

    private static int Count(SceneObject obj)
    {
        int n = 1;
        foreach (var child in obj.Transform.ChildList) n += Count(child.Owner);
        return n;
    }
}
