/*
 * Checks how the data folder is chosen: an explicit option first, then an absolute XDG_DATA_HOME,
 * then a folder under HOME. Resolve reads the process environment, so WithEnvironment sets both
 * variables around each lookup and puts them back afterwards.
 */
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>
/// Environment variables belong to the whole process; tests sharing an xUnit collection do not run
/// in parallel with one another.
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
        // Missing, empty and relative values go in unchanged because they are the cases under
        // test; "xdg" becomes an absolute path under Root.
        var xdgValue = xdg is null or "" or "relative/xdg" ? xdg : Path.Combine(Root, xdg);
        WithEnvironment(xdgValue, Path.Combine(Root, home), () =>
            Assert.Equal(Path.GetFullPath(Expand(expected)), DataFolder.Resolve(option is null ? null : Expand(option))));
    }

    /// <summary>
    /// Blank counts as empty: it is rejected, not treated as a missing option that falls back to
    /// the environment.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_option_is_a_clear_error(string option)
    {
        var error = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(option));
        Assert.Contains("empty", error.Message);
    }

    private static string Expand(string path) =>
        path.Replace("{cwd}", Environment.CurrentDirectory).Replace("{root}", Root);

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
            // In a finally block, so a failed assertion cannot leak the altered variables into
            // later tests. A null old value removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
