using ShootingRange.LevelGen;

// Writes the three location scenes and the ladder table from the rungs in code and the location table. The same code always
// writes the same files, so the output is checked in and a change shows as a diff.
string root = args.Length > 0 ? args[0] : FindRoot(AppContext.BaseDirectory);
foreach (var (file, text) in SceneWriter.Outputs(Path.Combine(root, "src/game/content")))
{
    File.WriteAllText(Path.Combine(root, file), text);
    Console.WriteLine($"wrote {file}");
}
return 0;

static string FindRoot(string from)
{
    for (var d = new DirectoryInfo(from); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "ShootingRange.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or give its folder");
}
