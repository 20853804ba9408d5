using ShootingRange.Game;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Store;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Content;

namespace ShootingRange.Tests.Support;

/// <summary>
/// A throwaway content folder: write a few files, then read them with the real loader. It starts with the
/// game's own gun, location and target kind tables, which every weapon set, store and range button reads.
/// </summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempDir _dir = new();

    public ContentFolder()
    {
        Root = _dir.Combine("content");
        Directory.CreateDirectory(Root);
        File.Copy(Path.Combine(ContentLoader.DefaultRoot, GunCatalog.FileName), Path.Combine(Root, GunCatalog.FileName));
        File.Copy(Path.Combine(ContentLoader.DefaultRoot, LocationTable.FileName), Path.Combine(Root, LocationTable.FileName));
        File.Copy(Path.Combine(ContentLoader.DefaultRoot, TargetKindTable.FileName), Path.Combine(Root, TargetKindTable.FileName));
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

    public ContentFolder Delete(string file)
    {
        File.Delete(Path.Combine(Root, file));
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
