using ShootingRange.LevelGen;

// Writes the three location scenes and the ladder table from the rungs in code. The same code always
// writes the same files, so the output is checked in and a change shows as a diff.
string root = args.Length > 0 ? args[0] : FindRoot(AppContext.BaseDirectory);
string content = Path.Combine(root, "src", "game", "content");
Location[] locations = [new City(), new Desert(), new Town()];
var table = new System.Text.StringBuilder("# Level ladder\n\nWritten by `tools/LevelGen`. Rounds: what a careful player spends (one a standing thing, more for movers and for props that break in several pieces). Cash: what a win pays by the rounds left.\n\n");
foreach (var loc in locations)
{
    File.WriteAllText(Path.Combine(content, loc.File), Json.Write(SceneWriter.Scene(loc)));
    table.Append(SceneWriter.Table(loc));
    Console.WriteLine($"wrote {loc.File}");
}
File.WriteAllText(Path.Combine(root, "tools", "LevelGen", "ladder.md"), table.ToString().TrimEnd() + "\n");
return 0;

static string FindRoot(string from)
{
    for (var d = new DirectoryInfo(from); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "ShootingRange.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or give its folder");
}
