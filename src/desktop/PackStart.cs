using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Logging;

namespace ShootingRange.Desktop;

/// <summary>
/// The player's content packs at the start: those dropped into the data folder's packs/ and those given with
/// --pack. A pack that cannot load is told in one line; a run no one watches (headless, the built-in player) and
/// a pack asked for on the command line end the run there, before anything saved is opened, and a window's start
/// leaves the pack out and plays the rest.
/// </summary>
internal static class PackStart
{
    public static IReadOnlyList<ContentPack>? Load(string dataDir, Options options, DebugLog log, Action<string> tell, string me)
    {
        var given = new HashSet<string>(options.Packs.Select(Path.GetFullPath), StringComparer.Ordinal);
        bool unattended = options.Headless || options.Autoplay;
        bool stop = false;
        var packs = ContentPacks.Accept(ContentLoader.DefaultRoot, GameComponents.CreateRegistry(), ContentPack.Folders(dataDir, options.Packs), refusal =>
        {
            log.Write($"fault: {refusal.Line}");
            if (unattended || given.Contains(refusal.Folder))
            {
                if (!stop) Console.Error.WriteLine($"{me}: {refusal.Line}");
                stop = true;
            }
            else tell(refusal.Line);
        });
        foreach (var p in packs) log.Write($"content pack '{p.Name}' {p.Version} loaded from {Options.Shown(p.Root)}");
        return stop ? null : packs;
    }
}
