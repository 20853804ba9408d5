/*
 * Checks that a template whose component spawns the same template again cannot run away.
 * SelfSpawner does the spawning, either inside its own creation or twice in every update, and the
 * test picks the mode through a field in the template's JSON. The test then runs some frames,
 * compares the number of root objects with the host's limits and looks for the matching fault in
 * the log.
 */
using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Hosting;

/// <summary>Spawns its own template: as it is made, or twice every frame.</summary>
public sealed class SelfSpawner : Component
{
    public Platform.Content.Template? self;
    public bool atOnce;

    protected override void OnCreate()
    {
        // Spawning from OnCreate recurses before the outer Spawn returns, so this mode meets the
        // depth limit and not the limit per frame.
        if (atOnce) Host.Spawn(self!, Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnUpdate()
    {
        if (atOnce) return;
        Host.Spawn(self!, Vector3.Zero, Quaternion.Identity);
        Host.Spawn(self!, Vector3.Zero, Quaternion.Identity);
    }
}

public class SpawnCapTests
{
    [Theory]
    [InlineData(true, "is spawned 16 deep as its copies are made")]
    [InlineData(false, "more than 2000 spawns in one frame")]
    public void A_template_that_spawns_itself_is_capped_with_a_logged_fault(bool atOnce, string fault)
    {
        using var c = new ContentFolder();
        // JSON wants lower-case literals, while formatting a C# bool gives True or False.
        string flag = atOnce ? "true" : "false";
        // Three dollar signs make three braces the interpolation mark, so the JSON's own single
        // and double braces stay literal. The self field names the file it stands in, which closes
        // the loop.
        c.Write("templates/self.json", $$$"""{"object": {"name": "Self", "components": [{"type": "SelfSpawner", "fields": {"self": "templates/self.json", "atOnce": {{{flag}}}}}]}}""");
        using var t = new TestHost();
        t.Host.Spawn(c.Loader.LoadTemplate("templates/self.json"), Vector3.Zero, Quaternion.Identity);
        t.Frames(14);

        // Doubling every frame would pass 16,000 copies by now; the cap holds it to 2,000 a frame.
        Assert.True(t.Host.Roots.Count <= (atOnce ? Host.MaxSpawnDepth : 14 * Host.MaxSpawnsPerFrame), $"{t.Host.Roots.Count} copies");
        Assert.Contains(t.Log, l => l.StartsWith("fault: SelfSpawner.", StringComparison.Ordinal) && l.Contains(fault, StringComparison.Ordinal));
        // The nested mode may log one fault in total, although 14 frames have run; the other mode
        // may log more.
        if (atOnce) Assert.Single(t.Log, l => l.StartsWith("fault:", StringComparison.Ordinal));
    }
}
