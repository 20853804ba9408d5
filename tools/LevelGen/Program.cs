using ShootingRange.LevelGen;

// Writes the location scenes and the ladder table from the location table and each location's file in
// content/locations/. The same files always write the same scenes, so the output is checked in and a change shows as a diff.
// With --pack DIR it writes a content pack's location scenes into that pack's folder instead.
string? pack = args.Length == 2 && args[0] == "--pack" ? Path.GetFullPath(args[1]) : null;
string root = pack is null && args.Length > 0 ? args[0] : FindRoot(AppContext.BaseDirectory);
List<(string File, string Text)> outputs;
// All are made before any is written, so a fault in one location's file leaves every scene as it was.
try
{
    var content = Path.Combine(root, "src/game/content");
    outputs = pack is null ? SceneWriter.Outputs(content).ToList() : SceneWriter.PackOutputs(content, pack).ToList();
    if (pack is not null) root = pack;
}
catch (Exception e) when (e is InvalidDataException or ShootingRange.Platform.Content.ContentException)
{
    Console.Error.WriteLine($"LevelGen: {e.Message}");
    return 1;
}
foreach (var (file, text) in outputs)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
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
