/*
 * Times loading and building the same 2,000-object layout from two scene files, one with every
 * target written out and one with each target placing a shared template. Setup generates both
 * files in a temporary folder through WriteLayout, and the two benchmarks read them through one
 * loader, so every call includes the file's reading and parsing.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using ShootingRange.Platform.Content;

namespace ShootingRange.Bench;

/// <summary>Reading, checking and building a scene file of 2,000 objects, written out or as placed templates.</summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private string _root = null!;
    private ContentLoader _loader = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("shooting-range-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        // 100 groups of 19 targets each, every target with a component whose fields point at its group.
        WriteLayout("scenes/big.json", (g, i) =>
            $"{{\"name\": \"Target {i}\", \"tag\": \"body\", \"position\": [{i}, 0, {-g}], \"rotation\": [0, 90, 0], " +
            $"\"components\": [{{\"type\": \"Spinner\", \"fields\": {{\"speed\": {i * 10}}}}}]}}");

        // The same layout with every target a placed copy of one template, its speed overridden.
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "templates/target.json"),
            "{\"object\": {\"name\": \"Target\", \"tag\": \"body\", \"rotation\": [0, 90, 0], \"components\": [{\"type\": \"Spinner\", \"fields\": {\"speed\": 0}}]}}");
        WriteLayout("scenes/placed.json", (g, i) =>
            $"{{\"place\": \"templates/target.json\", \"name\": \"Target {i}\", \"position\": [{i}, 0, {-g}], " +
            $"\"fields\": {{\"Spinner\": {{\"speed\": {i * 10}}}}}}}");
        // The scene text names its component type "Spinner", so that type is registered before the
        // loader gets the registry.
        var registry = new ComponentRegistry();
        registry.Register<Spinner>();
        _loader = new ContentLoader(_root, registry);
        // Each file should hold 100 groups plus 100 × 19 targets, 2,000 in all; a wrong count
        // stops the run before anything is timed.
        if (_loader.LoadScene("scenes/big.json").ObjectCount != 2000 || _loader.LoadScene("scenes/placed.json").ObjectCount != 2000)
            throw new InvalidOperationException("the bench scenes should hold 2,000 objects");
    }

    /// <summary>
    /// Writes the shared frame of both scenes; target(g, i) returns the JSON of target i in group
    /// g, so the two files differ only in how a target is spelled.
    /// </summary>
    private void WriteLayout(string file, Func<int, int, string> target)
    {
        var sb = new StringBuilder("{\"objects\": [");
        for (int g = 0; g < 100; g++)
        {
            if (g > 0) sb.Append(',');
            // Only group 0 is written as active; the other 99 start inactive.
            sb.Append($"{{\"name\": \"Group {g}\", \"active\": {(g == 0 ? "true" : "false")}, \"children\": [");
            for (int i = 0; i < 19; i++) sb.Append(i > 0 ? "," : "").Append(target(g, i));
            sb.Append("]}");
        }
        File.WriteAllText(Path.Combine(_root, file), sb.Append("]}").ToString());
    }

    [Benchmark]
    public int LoadAndBuild() => _loader.LoadScene("scenes/big.json").Build().Count;

    [Benchmark]
    public int LoadAndBuildPlaced() => _loader.LoadScene("scenes/placed.json").Build().Count;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);
}
