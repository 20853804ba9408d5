/*
 * Runs the release's shell scripts as child processes and judges them by their exit code, their
 * output and what they leave on disk. One Release folder is built for the class and shared by its
 * tests, while homes, data and output go to a TempDir of each test's own. Run starts the installer
 * with a chosen HOME and XDG_DATA_HOME through Exec, which also runs the outside tools and the
 * readme script; the launcher test starts its own process, since it has to act while the game is
 * still running. Snapshot lists taken before and after show that a folder did not change, and
 * ParseExec with FieldCodes turns the menu entry's Exec line back into the arguments a desktop
 * would run.
 */
using System.Diagnostics;
using System.Text;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>
/// The player's release folder. Its installer (tools/release/install.sh), run in homes whose paths hold what
/// breaks shell and menu-entry quoting, and in homes whose folders lead elsewhere, installs so the menu entry
/// starts the game or refuses before writing anything, and never writes or deletes outside the places it owns.
/// Its launcher starts the game without the runtime's diagnostic files in the temp folder.
/// </summary>
public sealed class PlayerReleaseTests : IClassFixture<PlayerReleaseTests.Release>
{
    /// <summary>
    /// These three are relative to the home folder. Entry holds only while XDG_DATA_HOME is unset,
    /// so the test that sets that variable works out the entry's place itself.
    /// </summary>
    private const string Entry = ".local/share/applications/shooting-range.desktop";
    private const string Program = ".local/lib/shooting-range";
    private const string Command = ".local/bin/shooting-range";

    /// <summary>
    /// xUnit builds the fixture once and hands the same one to each test's new class instance, so a
    /// test must not change the files in it.
    /// </summary>
    private readonly Release _release;

    /// <summary>The repository's root folder, where the release's sources are.</summary>
    private static string Repository
    {
        get
        {
            // Climbs from the test binaries' folder until a folder holds the solution file, so the
            // tests have to run from a build inside the checkout.
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(root.FullName, "ShootingRange.slnx"))) root = root.Parent!;
            return root.FullName;
        }
    }

    public PlayerReleaseTests(Release release) => _release = release;

    /// <summary>
    /// A release folder laid out as tools/release.sh lays it, with the real installer, launcher, menu entry and
    /// metadata, but with the game itself a small stand-in that runs the game these tests built (so no publish).
    /// </summary>
    public sealed class Release : IDisposable
    {
        private readonly TempDir _dir = new();

        /// <summary>
        /// The paths written here must stay in step with those the installer reads beside itself; a
        /// file missing here makes the installs fail, whatever the installer does right.
        /// </summary>
        public Release()
        {
            var tools = Path.Combine(Repository, "tools", "release");
            Copy(Path.Combine(tools, "install.sh"), "install.sh");
            Copy(Path.Combine(tools, "shooting-range"), "shooting-range");
            Copy(Path.Combine(tools, "shooting-range.desktop"), "share/applications/shooting-range.desktop");
            Copy(Path.Combine(tools, "shooting-range.metainfo.xml"), "share/metainfo/org.shootingrange.ShootingRange.metainfo.xml");
            // The icons hold a word instead of a picture: the tests look at where they land and
            // whether a cache names them, not at what they show.
            foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
                Write($"share/icons/hicolor/{size}x{size}/apps/shooting-range.png", "icon");
            // The dotnet command sets DOTNET_HOST_PATH to its own executable, so the game runs on
            // the same host as the tests; without it the host is looked up on PATH.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var game = Path.Combine(AppContext.BaseDirectory, "ShootingRange.Desktop.dll");
            // The exec makes the game take over the shell's process instead of becoming its child.
            // The diagnostics test relies on that: it kills the process it started and looks for
            // files carrying that process id.
            Write("lib/ShootingRange.Desktop", $"#!/bin/sh\nexec {ShellQuote(host)} {ShellQuote(game)} \"$@\"\n");
            // Writing text sets no execute bit, so the scripts get mode 755 here: all rights for
            // the owner, read and execute for the others. Setting a Unix mode throws on Windows,
            // hence the check.
            foreach (var exe in new[] { "install.sh", "shooting-range", "lib/ShootingRange.Desktop" })
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir.Combine(exe), (UnixFileMode)0b111_101_101);
        }

        public string Installer => _dir.Combine("install.sh");

        public string Launcher => _dir.Combine("shooting-range");

        /// <summary>
        /// Goes through text, so it suits only text files, and it does not carry over the source's
        /// mode.
        /// </summary>
        private void Copy(string from, string to) => Write(to, File.ReadAllText(from));

        private void Write(string name, string text)
        {
            var path = _dir.Combine(name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        /// <summary>
        /// Nothing is special to the shell inside single quotes but the single quote itself, which
        /// is done by closing, adding an escaped one and opening again: it's becomes 'it'\''s'.
        /// </summary>
        private static string ShellQuote(string s) => "'" + s.Replace("'", "'\\''") + "'";

        public void Dispose() => _dir.Dispose();
    }

    /// <summary>
    /// Goes the whole way a player would: install, read the entry back, start the game by it,
    /// uninstall. The names are chosen so that a missing escape in the shell or in the entry
    /// changes the path, which the comparison of arguments then shows.
    /// </summary>
    [Theory]
    // the home folder's name, XDG_DATA_HOME ("{root}" is the test's folder; "relative" is a relative one, which must be ignored)
    [InlineData("with space", null)]
    [InlineData("it's", null)]
    [InlineData("cash $HOME and $(id)", null)]
    [InlineData("back`tick`", null)]
    [InlineData("this & that", null)]
    [InlineData("pipe|bar", null)]
    [InlineData("quote\"d", null)]
    [InlineData("back\\slash", null)]
    [InlineData("100% sure %U", null)]
    [InlineData("ünïcødé 射撃場", null)]
    [InlineData("glob * [a] ?", null)]
    [InlineData("plain", "relative")]
    [InlineData("plain", "{root}/data home's $x")]
    public async Task The_entry_it_writes_starts_the_game_in_any_home_and_uninstall_leaves_nothing(string homeName, string? xdg)
    {
        using var root = new TempDir();
        var home = root.Combine(homeName);
        Directory.CreateDirectory(home);
        // A current folder apart from the home shows up a relative XDG_DATA_HOME that was used
        // after all: its files would land in here, outside both allowed places.
        var cwd = Directory.CreateDirectory(root.Combine("cwd")).FullName;
        xdg = xdg?.Replace("{root}", root.Path);
        // Works out where the entry is expected: "relative" falls back to .local/share in the
        // home, while a full path such as the one under the test's folder is taken as it is.
        var data = xdg is not null && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(home, ".local/share");

        var (code, output) = await Run(home, xdg, cwd);
        Assert.True(code == 0, output);
        var entry = Path.Combine(data, "applications/shooting-range.desktop");
        Assert.True(File.Exists(entry), output);
        // Follows the command link to its final target and normalises the path, so the check holds
        // however the link spells its target.
        Assert.Equal(Path.Combine(home, Program, "shooting-range"), Path.GetFullPath(new FileInfo(Path.Combine(home, Command)).ResolveLinkTarget(true)!.FullName));
        foreach (var file in Directory.EnumerateFiles(root.Path, "*", SearchOption.AllDirectories))
            Assert.True(file.StartsWith(home + "/", StringComparison.Ordinal) || file.StartsWith(data + "/", StringComparison.Ordinal), $"{file} written outside the home and the data folder");

        // The validator is an extra check where it is installed. It must print nothing, so even a
        // warning with exit code 0 fails the test.
        if (ToolExists("desktop-file-validate"))
        {
            var (valid, says) = await Exec(["desktop-file-validate", entry], cwd, null);
            Assert.True(valid == 0 && says.Length == 0, says);
        }

        // The entry's command, read as the desktop-entry rules say, runs the installed launcher.
        var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var argv = ParseExec(exec);
        // The path has to come back as exactly one argument: unquoted, the home "with space" would
        // split it in two.
        Assert.Equal([Path.Combine(home, Program, "shooting-range")], argv);
        var (ran, version) = await Exec([.. argv, "--version"], cwd, new() { ["HOME"] = home });
        Assert.True(ran == 0, version);
        Assert.StartsWith("shooting-range ", version);

        (code, output) = await Run(home, xdg, cwd, "--uninstall");
        Assert.True(code == 0, output);
        // This message is how uninstall reports things it did not take for its own, so after a
        // plain install it must not appear. Where XDG_DATA_HOME names a folder that did not exist,
        // the install made that folder, and it has to go too.
        Assert.DoesNotContain("Left alone", output);
        // Not a file, nor a folder it made: only the home and the current folder are left.
        Assert.Equal(new[] { cwd, home }.Order(StringComparer.Ordinal), Directory.EnumerateFileSystemEntries(root.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The two cache files are rebuilt by outside tools and may rightly differ afterwards, so they
    /// are kept out of the before and after comparison and judged separately at the end.
    /// </summary>
    [Theory]
    // what the home held before the install
    [InlineData("nothing, installed twice")]
    [InlineData("empty folders of the player's")]
    [InlineData("an icon theme index")]
    [InlineData("an icon theme index and its cache")]
    [InlineData("an icon cache without an index")]
    [InlineData("a desktop database naming the game")]
    public async Task Uninstall_leaves_the_home_as_it_was_and_no_cache_names_the_game(string before)
    {
        using var root = new TempDir();
        var home = Directory.CreateDirectory(root.Combine("home")).FullName;
        var hicolor = Path.Combine(home, ".local/share/icons/hicolor");
        var cache = Path.Combine(hicolor, "icon-theme.cache");
        var database = Path.Combine(home, ".local/share/applications/mimeinfo.cache");
        // Desktop tools may be missing on the machine. The cases that need one then run without
        // the cache they are named for, and the checks that depend on the tool are skipped.
        bool iconCache = ToolExists("gtk-update-icon-cache"), desktopDatabase = ToolExists("update-desktop-database");
        switch (before)
        {
            case "empty folders of the player's":
                Directory.CreateDirectory(Path.Combine(home, ".local/bin"));
                Directory.CreateDirectory(Path.Combine(home, ".local/share/applications"));
                Directory.CreateDirectory(Path.Combine(hicolor, "48x48/apps"));
                break;
            case "an icon theme index":
            case "an icon theme index and its cache":
                Directory.CreateDirectory(hicolor);
                File.WriteAllText(Path.Combine(hicolor, "index.theme"), "[Icon Theme]\nName=Hicolor\nDirectories=\n");
                // Both index cases share this branch; only the one whose name ends in "cache" also
                // gets a cache built.
                if (before.EndsWith("cache", StringComparison.Ordinal) && iconCache) await Exec(["gtk-update-icon-cache", "-q", "-t", "-f", hicolor], home, null);
                break;
            case "an icon cache without an index":
                Directory.CreateDirectory(hicolor);
                // The -t option lets the tool build a cache although the folder has no
                // index.theme.
                if (iconCache) await Exec(["gtk-update-icon-cache", "-q", "-t", "-f", hicolor], home, null);
                break;
            case "a desktop database naming the game":
                Directory.CreateDirectory(Path.GetDirectoryName(database)!);
                // The game is named here before any install, so the final check passes only if
                // uninstall has the database rebuilt, not merely put back as it was.
                File.WriteAllText(database, "[MIME Cache]\nx-scheme-handler/range=shooting-range.desktop;\n");
                break;
        }
        // Has to be read before the install, which may make a cache itself; it decides at the end
        // whether one should still be there.
        bool hadCache = File.Exists(cache);
        // A snapshot line for a file is its path, a colon and its content, so matching the start
        // of the line against the cache's path drops that file. The folders around it stay in the
        // list and must survive uninstall.
        var snapshot = Snapshot(root.Path).Where(p => !p.StartsWith(cache, StringComparison.Ordinal) && !p.StartsWith(database, StringComparison.Ordinal)).ToList();

        // The second install runs over the first, and a single uninstall must still clear
        // everything.
        for (int i = 0; i < (before.EndsWith("twice", StringComparison.Ordinal) ? 2 : 1); i++)
        {
            var (installed, said) = await Run(home, null, home);
            Assert.True(installed == 0, said);
        }
        // A menu reading the icon cache finds the game while it is installed.
        if (iconCache && File.Exists(cache)) Assert.Contains("shooting-range", Encoding.Latin1.GetString(File.ReadAllBytes(cache)));

        var (code, output) = await Run(home, null, home, "--uninstall");
        Assert.True(code == 0, output);
        Assert.Equal(snapshot, Snapshot(root.Path).Where(p => !p.StartsWith(cache, StringComparison.Ordinal) && !p.StartsWith(database, StringComparison.Ordinal)).ToList());
        // A cache the install made is gone; the player's own is kept and no longer names the game.
        if (iconCache) Assert.Equal(hadCache, File.Exists(cache));
        // Latin-1 turns each byte into one character, so a binary cache can be searched for a
        // plain name without any decoding loss.
        if (File.Exists(cache)) Assert.DoesNotContain("shooting-range", Encoding.Latin1.GetString(File.ReadAllBytes(cache)));
        if (desktopDatabase && File.Exists(database)) Assert.DoesNotContain("shooting-range", File.ReadAllText(database));
    }

    /// <summary>
    /// The refusal has to come before the first write, so each case checks the exit code, the
    /// message and that no path was added under the test's folder.
    /// </summary>
    [Theory]
    // HOME or XDG_DATA_HOME ("{root}" is the test's folder), what the one line says
    [InlineData("HOME", "{root}/new\nline", "holds a newline or another control character, which a menu entry cannot hold; nothing was installed")]
    [InlineData("HOME", "{root}/tab\there", "holds a newline or another control character")]
    [InlineData("XDG_DATA_HOME", "{root}/data\nhome", "XDG_DATA_HOME ({root}/data\nhome) holds a newline")]
    [InlineData("HOME", "relative/home", "HOME (relative/home) is not a full path; nothing was installed")]
    public async Task A_home_it_cannot_write_an_entry_for_is_refused_before_anything_is_written(string variable, string value, string message)
    {
        using var root = new TempDir();
        value = value.Replace("{root}", root.Path);
        message = message.Replace("{root}", root.Path);
        var home = variable == "HOME" ? value : root.Combine("home");
        // A relative home is not created, since it would be made under the test process's own
        // current folder, outside the TempDir.
        if (Path.IsPathFullyQualified(home)) Directory.CreateDirectory(home);
        var cwd = Directory.CreateDirectory(root.Combine("cwd")).FullName;

        // In the HOME cases XDG_DATA_HOME is removed, so a value set on the machine running the
        // tests cannot change the outcome.
        var (code, output) = await Run(home, variable == "XDG_DATA_HOME" ? value : null, cwd);
        Assert.Equal(1, code);
        Assert.Contains(message, output);
        // Nothing at all was made: the home and the current folder stay empty.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(root.Path, "*", SearchOption.AllDirectories), p => p != home && p != cwd);
    }

    /// <summary>
    /// Each case plants one link on the installer's way and expects two things: install refuses
    /// without a change, and uninstall succeeds but leaves what is not its own.
    /// </summary>
    [Theory]
    // what leads outside the home, what the install refuses with
    [InlineData("~/.local/bin is a link to another program folder", "/.local/bin leads outside your home")]
    [InlineData("~/.local is a link to another folder", "/.local/lib/shooting-range leads outside your home")]
    [InlineData("~/.local/share/applications is a link to another folder", "/applications/shooting-range.desktop leads outside")]
    [InlineData("the menu entry is a link to another program's", "/applications/shooting-range.desktop leads outside")]
    [InlineData("~/.local/bin/shooting-range is another program's", "/.local/bin/shooting-range is already there and is not this game's link")]
    public async Task Nothing_is_written_or_removed_through_a_link_that_leaves_the_home(string setup, string refusal)
    {
        using var root = new TempDir();
        var home = Directory.CreateDirectory(root.Combine("home")).FullName;
        var elsewhere = Directory.CreateDirectory(root.Combine("elsewhere")).FullName;
        // These files bear the very names the installer uses, so writing or deleting by name
        // through a link would hit them and show in the snapshot.
        var theirs = Path.Combine(elsewhere, "shooting-range");
        File.WriteAllText(theirs, "another program");
        File.WriteAllText(Path.Combine(elsewhere, "shooting-range.desktop"), "another program");
        Directory.CreateDirectory(Path.Combine(home, ".local/bin"));
        switch (setup)
        {
            case "~/.local/bin is a link to another program folder":
                // The folder made above has to go first, because a link cannot be created where
                // something already exists. It is empty, so no recursive delete is needed.
                Directory.Delete(Path.Combine(home, ".local/bin"));
                Directory.CreateSymbolicLink(Path.Combine(home, ".local/bin"), elsewhere);
                break;
            case "~/.local is a link to another folder":
                Directory.Delete(Path.Combine(home, ".local"), recursive: true);
                // Seen through the link this is the home's .local/lib/shooting-range, the place of
                // the program folder, so a recursive removal there would take the other program's
                // file with it.
                Directory.CreateDirectory(Path.Combine(elsewhere, "lib/shooting-range"));
                File.WriteAllText(Path.Combine(elsewhere, "lib/shooting-range/theirs"), "another program");
                Directory.CreateSymbolicLink(Path.Combine(home, ".local"), elsewhere);
                break;
            case "~/.local/share/applications is a link to another folder":
                Directory.CreateDirectory(Path.Combine(home, ".local/share"));
                Directory.CreateSymbolicLink(Path.Combine(home, ".local/share/applications"), elsewhere);
                break;
            case "the menu entry is a link to another program's":
                Directory.CreateDirectory(Path.Combine(home, ".local/share/applications"));
                File.CreateSymbolicLink(Path.Combine(home, Entry), Path.Combine(elsewhere, "shooting-range.desktop"));
                break;
            case "~/.local/bin/shooting-range is another program's":
                // The link sits at the game's own command path but points at another program, so
                // its name alone does not make it the game's.
                File.CreateSymbolicLink(Path.Combine(home, Command), theirs);
                break;
        }
        // Taken once the setup is complete, and compared after both runs. Snapshot skips no
        // attributes; by default .NET would leave out hidden entries, which on Unix include .local
        // and all below it.
        var before = Snapshot(root.Path);

        var (code, output) = await Run(home, null, home);
        Assert.Equal(1, code);
        Assert.Contains(refusal, output);
        Assert.Contains("nothing was installed", output);
        Assert.Equal(before, Snapshot(root.Path));

        // Uninstall takes nothing that is not its own, and says what it left.
        (code, output) = await Run(home, null, home, "--uninstall");
        Assert.True(code == 0, output);
        Assert.Contains("Left alone:", output);
        Assert.Equal(before, Snapshot(root.Path));
    }

    /// <summary>
    /// Uninstall removes the program folder, so progress lying inside it would be lost. Each setup
    /// reaches that state by another way, and both install and uninstall must refuse.
    /// </summary>
    [Theory]
    // how the saved progress comes to lie in the program folder
    [InlineData("XDG_DATA_HOME inside the program folder")]
    [InlineData("XDG_DATA_HOME is the program's parent folder")]
    [InlineData("the progress folder is a link into the program folder")]
    public async Task Progress_inside_the_program_folder_is_refused_and_kept(string setup)
    {
        using var root = new TempDir();
        var home = Directory.CreateDirectory(root.Combine("home")).FullName;
        // A normal install comes first, so that the program folder exists and the runs below meet
        // a real installation.
        var (code, output) = await Run(home, null, home);
        Assert.True(code == 0, output);
        var program = Path.Combine(home, Program);
        string? xdg = null;
        string progress;
        switch (setup)
        {
            case "XDG_DATA_HOME inside the program folder":
                // Progress lives in a shooting-range folder under the data folder, here
                // .local/lib/shooting-range/data/shooting-range.
                xdg = Path.Combine(program, "data");
                progress = Path.Combine(xdg, "shooting-range");
                break;
            case "XDG_DATA_HOME is the program's parent folder":
                xdg = Path.Combine(home, ".local/lib");
                // With .local/lib as the data folder, its shooting-range subfolder is the program
                // folder itself, so the two are one and the same path.
                progress = program;
                break;
            default:
                progress = Path.Combine(program, "progress");
                // The link is made before its target, which is allowed; the target folder is
                // created just after the switch. The link's parent folder exists because the
                // install put the menu entry under it.
                Directory.CreateSymbolicLink(Path.Combine(home, ".local/share/shooting-range"), progress);
                break;
        }
        Directory.CreateDirectory(progress);
        File.WriteAllText(Path.Combine(progress, "prefs.db"), "the player's progress");

        // No arguments means installing again over the existing copy; the file is read after each
        // run, so a loss is pinned to the run that caused it.
        foreach (var args in new[] { Array.Empty<string>(), ["--uninstall"] })
        {
            (code, output) = await Run(home, xdg, home, args);
            Assert.Equal(1, code);
            Assert.Contains("would lie inside the program folder", output);
            Assert.Equal("the player's progress", File.ReadAllText(Path.Combine(progress, "prefs.db")));
        }
    }

    /// <summary>
    /// Started directly instead of through Exec, which waits for the process to end: here the game
    /// has to be watched and killed while it runs.
    /// </summary>
    [Theory]
    // DOTNET_EnableDiagnostics as the player's environment has it, whether the runtime's files appear
    [InlineData(null, false)]
    [InlineData("1", true)]
    public async Task The_launcher_keeps_the_runtime_diagnostic_files_out_of_the_temp_folder_unless_asked(string? setting, bool files)
    {
        using var data = new TempDir();
        var info = new ProcessStartInfo(_release.Launcher) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The huge frame count keeps the game from ending by itself before the kill, and --log
        // makes it print the scene line the test waits for.
        foreach (var a in new[] { "--headless", "--scene", "sample", "--frames", "1000000000", "--log", "--data-dir", data.Path }) info.ArgumentList.Add(a);
        // Removing the variable makes the launcher's own default count, not a value inherited from
        // the test run.
        if (setting is null) info.Environment.Remove("DOTNET_EnableDiagnostics");
        else info.Environment["DOTNET_EnableDiagnostics"] = setting;
        using var game = Process.Start(info)!;
        // Completed from the output reader's thread. TrySetResult is used because it does no harm
        // if a matching line comes twice, where SetResult would throw.
        var loaded = new TaskCompletionSource();
        game.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("scene: 'sample' loaded", StringComparison.Ordinal) == true) loaded.TrySetResult(); };
        // Standard output is of no interest but is redirected, so it must be read all the same: a
        // full pipe would block the game.
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        // The launcher execs the game, so the runtime's files carry this process id.
        var pattern = $"*-{game.Id}-*";
        var tmp = Path.GetTempPath();
        try
        {
            // Once a scene has loaded the runtime is long up; then the game is killed as a crash would end it.
            // (The wait is only a guard so a stuck game fails the test instead of hanging the run.)
            await loaded.Task.WaitAsync(TimeSpan.FromSeconds(60));
            // Kill gives the runtime no chance to tidy up, so files it made at start-up are still
            // there to be counted.
            game.Kill();
            await game.WaitForExitAsync();
            var left = Directory.GetFiles(tmp, "dotnet-diagnostic" + pattern).Concat(Directory.GetFiles(tmp, "clr-debug-pipe" + pattern)).ToList();
            // With diagnostics on, the runtime leaves three files: one diagnostic socket and the
            // debugger's pair of pipes, in and out.
            Assert.True(files ? left.Count == 3 : left.Count == 0, string.Join(", ", left));
        }
        finally
        {
            // Also reached when the wait times out or a check fails, so neither a running game nor
            // its files stay behind. The files go last, after the process has been told to die.
            if (!game.HasExited) game.Kill();
            foreach (var f in Directory.GetFiles(tmp, "dotnet-diagnostic" + pattern).Concat(Directory.GetFiles(tmp, "clr-debug-pipe" + pattern))) File.Delete(f);
        }
    }

    [Theory]
    // the system, the README's name, where it says saves live, how it says to remove the game
    [InlineData("linux", "README", "~/.local/share/shooting-range/", "./install.sh --uninstall")]
    [InlineData("deb", "README", "~/.local/share/shooting-range/", "sudo apt remove shooting-range")]
    [InlineData("windows", "README.txt", "%LOCALAPPDATA%\\ShootingRange\\", "Delete this folder")]
    [InlineData("macos", "README.txt", "~/Library/Application Support/ShootingRange/", "Move ShootingRange.app to the Bin")]
    public async Task Every_release_holds_a_readme_for_its_players_with_the_licence_and_changelog(string system, string readme, string saves, string remove)
    {
        using var dest = new TempDir();
        // With bash -c the first argument after the script is $0, not $1, so the target folder is
        // $0 and the system $1. The script is sourced by a relative path, which is why the
        // repository is the current folder.
        var (code, output) = await Exec(["bash", "-c", "source tools/release/docs.sh && player_docs \"$0\" \"$1\"", dest.Path, system], Repository, null);
        Assert.True(code == 0, output);
        // The lists are compared whole, so an extra file fails as well as a missing one; both are
        // sorted because the folder's listing order is not fixed.
        Assert.Equal(new[] { "CHANGELOG.md", "LICENSE", readme, "THIRD-PARTY-NOTICES.txt" }.Order(StringComparer.Ordinal),
            Directory.EnumerateFiles(dest.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var text = File.ReadAllText(dest.Combine(readme));
        // Text ending in a line feed splits into one empty piece too many, which the range drops:
        // "a\nb\n" gives a, b and an empty string.
        var lines = text.Split('\n')[..^1];
        // Windows' Notepad of old shows a bare line feed as no line end at all.
        Assert.All(lines, l => Assert.Equal(system == "windows", l.EndsWith('\r')));
        // No line may begin with lowercase letters and a bar, as "deb|" would.
        Assert.DoesNotContain(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, "^[a-z]+\\|"));
        Assert.DoesNotContain("@", text);
        foreach (var part in new[] { "Install and start", "Controls", "W A S D", "Your progress", saves, "Remove it", remove })
            Assert.Contains(part, text);
    }

    [Fact]
    public async Task Player_docs_for_an_unknown_system_say_so_and_write_nothing()
    {
        using var dest = new TempDir();
        // Only the folder is passed, as $0; the unknown system is written into the command itself.
        var (code, output) = await Exec(["bash", "-c", "source tools/release/docs.sh && player_docs \"$0\" amiga", dest.Path], Repository, null);
        Assert.NotEqual(0, code);
        Assert.Contains("the system is linux, deb, windows or macos, not 'amiga'", output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(dest.Path));
    }

    /// <summary>Splits an Exec value as the desktop-entry rules say: string escapes first, then quoting, then field codes.</summary>
    private static List<string> ParseExec(string value)
    {
        // The two passes undo two layers of escaping, so their order matters. A dollar sign in a
        // path stands in the file as \\$, the first pass makes it \$ and the second, inside
        // quotes, $. A single backslash stands there as four.
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\') { unescaped.Append(value[i]); continue; }
            // Steps on to the character after the backslash, so the switch below reads that one
            // and the loop then goes on past both.
            Assert.True(++i < value.Length, $"a lone backslash ends {value}");
            unescaped.Append(value[i] switch
            {
                's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\',
                _ => throw new Xunit.Sdk.XunitException($"\\{value[i]} is no string escape, in {value}"),
            });
        }

        var args = new List<string>();
        var arg = new StringBuilder();
        // any tells that an argument has begun. It is set by an opening quote too, so "" counts as
        // an empty argument, while several spaces in a row add none.
        bool quoted = false, any = false;
        var s = unescaped.ToString();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (quoted)
            {
                if (c == '"') quoted = false;
                else if (c == '\\')
                {
                    // The index moves on before the character is tested, so a backslash at the
                    // very end fails here instead of reading past the string.
                    Assert.True(++i < s.Length && s[i] is '"' or '`' or '$' or '\\', $"inside quotes a backslash may only go before \" ` $ or \\, in {s}");
                    arg.Append(s[i]);
                }
                else
                {
                    Assert.False(c is '"' or '`' or '$', $"{c} must be escaped inside quotes, in {s}");
                    arg.Append(c);
                }
            }
            else if (c == ' ')
            {
                if (any) args.Add(FieldCodes(arg.ToString()));
                arg.Clear();
                any = false;
            }
            else if (c == '"') quoted = any = true;
            else
            {
                // Reserved characters are legal only inside quotes. The space and the double quote
                // have been dealt with by the branches above and do not get this far.
                Assert.False(" \t\n\"'\\><~|&;$*?#()`".Contains(c), $"{c} must be quoted, in {s}");
                arg.Append(c);
                any = true;
            }
        }
        Assert.False(quoted, $"an unclosed quote in {s}");
        // A space closes the arguments before it, but the last one usually has none after it and
        // is added here.
        if (any) args.Add(FieldCodes(arg.ToString()));
        return args;
    }

    // The entry uses no field codes, so a % must always be the escaped literal.
    private static string FieldCodes(string arg)
    {
        // Each %% becomes one %: the home "100% sure %U" must be written as 100%% sure %%U, while
        // a single %U would be a field code and fails the test.
        var result = new StringBuilder();
        for (int i = 0; i < arg.Length; i++)
        {
            if (arg[i] == '%')
                Assert.True(++i < arg.Length && arg[i] == '%', $"a field code in {arg}");
            result.Append(arg[i]);
        }
        return result.ToString();
    }

    /// <summary>Every path under a folder, what a link there points at and what a file holds, to show nothing changed.</summary>
    private static List<string> Snapshot(string folder) =>
        new DirectoryInfo(folder).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(i => i.LinkTarget is { } to ? $"{i.FullName} -> {to}" : i is FileInfo f ? $"{f.FullName}: {File.ReadAllText(f.FullName)}" : i.FullName + "/")
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// A null xdg takes the variable out of the child's environment instead of leaving it empty.
    /// Naming sh as the program runs the installer without relying on its execute bit.
    /// </summary>
    private Task<(int Code, string Output)> Run(string home, string? xdg, string cwd, params string[] args) =>
        Exec(["sh", _release.Installer, .. args], cwd, new() { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg });

    /// <summary>
    /// Looks through PATH as a Unix shell would, split at colons, and passes over empty parts.
    /// </summary>
    private static bool ToolExists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    /// <summary>
    /// Runs a program to its end and returns its exit code with its output. The environment is the
    /// test's own with the given changes on top; a null value removes a variable, and a null
    /// dictionary changes nothing.
    /// </summary>
    private static async Task<(int Code, string Output)> Exec(string[] argv, string cwd, Dictionary<string, string?>? environment)
    {
        var info = new ProcessStartInfo(argv[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = cwd };
        // Arguments go over one by one with no shell in between, so quotes, spaces and dollar
        // signs in a home's name arrive as they are.
        foreach (var a in argv[1..]) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? [])
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        using var process = Process.Start(info)!;
        // Both reads start before the wait. If they came after it, a program that filled a pipe
        // would block for ever and the wait would run into its limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // Only a guard so a stuck script fails the test instead of hanging the run.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        // Standard output comes first and errors after it, whatever order they were printed in, so
        // callers can search for a message without knowing its stream but cannot judge the order.
        return (process.ExitCode, await output + await errors);
    }
}
