using System.Text;
using BenchmarkDotNet.Attributes;
using ShootingRange.Platform.Content;

namespace ShootingRange.Bench;

/// <summary>Reading, checking and building a scene file of 2,000 objects.</summary>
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
        var sb = new StringBuilder("{\"objects\": [");
        for (int g = 0; g < 100; g++)
        {
            if (g > 0) sb.Append(',');
            sb.Append($"{{\"name\": \"Group {g}\", \"active\": {(g == 0 ? "true" : "false")}, \"children\": [");
            for (int i = 0; i < 19; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append($"{{\"name\": \"Target {i}\", \"tag\": \"body\", \"position\": [{i}, 0, {-g}], \"rotation\": [0, 90, 0], ");
                sb.Append($"\"components\": [{{\"type\": \"Spinner\", \"fields\": {{\"speed\": {i * 10}}}}}]}}");
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        File.WriteAllText(Path.Combine(_root, "scenes/big.json"), sb.ToString());
        var registry = new ComponentRegistry();
        registry.Register<Spinner>();
        _loader = new ContentLoader(_root, registry);
        if (_loader.LoadScene("scenes/big.json").ObjectCount != 2000) throw new InvalidOperationException("the bench scene should hold 2,000 objects");
    }

    [Benchmark]
    public int LoadAndBuild() => _loader.LoadScene("scenes/big.json").Build().Count;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);
}
