using ShootingRange.Game;
using ShootingRange.Platform.Content;

namespace ShootingRange.Tests.Support;

/// <summary>A throwaway content folder: write a few files, then read them with the real loader.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempDir _dir = new();

    public ContentFolder()
    {
        Root = _dir.Combine("content");
        Directory.CreateDirectory(Root);
        var registry = GameComponents.CreateRegistry();
        registry.RegisterAssembly(typeof(ContentFolder).Assembly);
        Loader = new ContentLoader(Root, registry);
    }

    public string Root { get; }

    public ContentLoader Loader { get; }

    public ContentFolder Write(string file, string json)
    {
        var path = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    /// <summary>Writes scenes.json listing the given scene names, each in scenes/NAME.json.</summary>
    public ContentFolder SceneList(params string[] names)
    {
        var entries = string.Join(",", names.Select(n => $"{{\"name\": \"{n}\", \"file\": \"scenes/{n}.json\"}}"));
        return Write("scenes.json", $"{{\"scenes\": [{entries}]}}");
    }

    public void Dispose() => _dir.Dispose();
}
