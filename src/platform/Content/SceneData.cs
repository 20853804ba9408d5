using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Content;

/// <summary>A checked scene file, ready to be built any number of times.</summary>
public sealed class SceneData
{
    internal SceneData(string file, List<ObjectSpec> roots)
    {
        File = file;
        Roots = roots;
        foreach (var r in roots) ObjectCount += r.Count();
    }

    public string File { get; }

    public int ObjectCount { get; }

    internal List<ObjectSpec> Roots { get; }

    /// <summary>Builds the scene's top-level objects, not yet in any host; safe off the frame thread.</summary>
    public List<SceneObject> Build() => SpecBuilder.Build(Roots);
}
