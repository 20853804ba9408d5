/*
 * Checks how DataFolder.Resolve chooses the folder for saved data: a given option first, then the
 * place the system prescribes, and an error when neither yields a path. The one-argument form is
 * tested with changed environment variables, which WithEnvironment sets and puts back. The longer
 * form takes the system and its folders as arguments, so the rules of all three systems can be
 * checked on any machine.
 */
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>
/// Environment variables belong to the whole process, and xUnit does not run tests of the same
/// collection in parallel, so classes sharing this one cannot disturb each other's values.
/// </summary>
[Collection(nameof(ProcessEnvironmentCollection))]
public class DataFolderTests
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "data-folder-test");

    [Theory]
    [InlineData("saves", "xdg", "home", "{cwd}/saves")]               // the option wins over everything
    [InlineData("{root}/saves/../mine", "xdg", "home", "{root}/mine")]
    [InlineData(null, "xdg", "home", "{root}/xdg/shooting-range")]
    [InlineData(null, "", "home", "{root}/home/.local/share/shooting-range")]
    [InlineData(null, null, "home", "{root}/home/.local/share/shooting-range")]
    [InlineData(null, "relative/xdg", "home", "{root}/home/.local/share/shooting-range")]   // a relative XDG_DATA_HOME is invalid
    public void Resolve_picks_the_option_then_xdg_then_home(string? option, string? xdg, string home, string expected)
    {
        // Null, empty and relative values go through unchanged because they are the cases under
        // test: combining an empty string with Root would turn it into a valid absolute path.
        var xdgValue = xdg is null or "" or "relative/xdg" ? xdg : Path.Combine(Root, xdg);
        WithEnvironment(xdgValue, Path.Combine(Root, home), () =>
            Assert.Equal(Path.GetFullPath(Expand(expected)), DataFolder.Resolve(option is null ? null : Expand(option))));
    }

    // Each system's own place for a program's data; XDG_DATA_HOME is a Linux rule only.
    [Theory]
    [InlineData(DataFolder.HostSystem.Linux, "{root}/xdg", "{root}/xdg/shooting-range")]
    [InlineData(DataFolder.HostSystem.Linux, null, "{root}/home/.local/share/shooting-range")]
    [InlineData(DataFolder.HostSystem.Windows, "{root}/xdg", "{root}/appdata/ShootingRange")]
    [InlineData(DataFolder.HostSystem.Windows, null, "{root}/appdata/ShootingRange")]
    [InlineData(DataFolder.HostSystem.MacOS, "{root}/xdg", "{root}/home/Library/Application Support/ShootingRange")]
    [InlineData(DataFolder.HostSystem.MacOS, null, "{root}/home/Library/Application Support/ShootingRange")]
    public void Resolve_follows_each_systems_place_for_saves(DataFolder.HostSystem system, string? xdg, string expected)
    {
        var found = DataFolder.Resolve(null, system, xdg is null ? null : Expand(xdg), Expand("{root}/home"), Expand("{root}/appdata"));
        Assert.Equal(Expand(expected), found);
        // The option still wins on every system.
        Assert.Equal(Expand("{root}/mine"), DataFolder.Resolve(Expand("{root}/mine"), system, null, Expand("{root}/home"), Expand("{root}/appdata")));
    }

    [Theory]
    [InlineData(DataFolder.HostSystem.Windows)]
    [InlineData(DataFolder.HostSystem.MacOS)]
    [InlineData(DataFolder.HostSystem.Linux)]
    public void A_system_without_its_folder_is_a_clear_error(DataFolder.HostSystem system)
    {
        // Linux gets no XDG value here either, so it too has only the empty home to go by.
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, system, null, "", ""));
        Assert.Contains("give a data folder", error.Message);
    }

    /// <summary>
    /// Null means that no option was given and falls through to the system's place, while a blank
    /// string is refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_option_is_a_clear_error(string option)
    {
        var error = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(option));
        Assert.Contains("empty", error.Message);
    }

    /// <summary>
    /// Attribute arguments must be constants, so paths known only at run time are written as
    /// placeholders and filled in here.
    /// </summary>
    private static string Expand(string path) =>
        path.Replace("{cwd}", Environment.CurrentDirectory).Replace("{root}", Root);

    /// <summary>
    /// A null value removes the variable, both for the test and when restoring one that was not set
    /// before. The finally block restores them even when an assertion throws.
    /// </summary>
    private static void WithEnvironment(string? xdgDataHome, string home, Action test)
    {
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgDataHome);
            Environment.SetEnvironmentVariable("HOME", home);
            test();
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
