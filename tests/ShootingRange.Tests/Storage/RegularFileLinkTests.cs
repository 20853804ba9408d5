using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

// Off Linux the check of what lies in place of a file is made from what the runtime can tell, and a
// link must be followed there as statx follows it here: to a file it is fine, to nothing, round in a
// loop or to a folder it is refused with the same words.
public class RegularFileLinkTests
{
    [Theory]
    [InlineData("file", null)]
    [InlineData("to-file", null)]
    [InlineData("to-to-file", null)]
    [InlineData("to-nothing", "it does not exist (or is a link to nothing)")]
    [InlineData("to-to-nothing", "it does not exist (or is a link to nothing)")]
    [InlineData("loop-a", "it is a link that leads round in a loop")]
    [InlineData("self", "it is a link that leads round in a loop")]
    [InlineData("to-folder", "it is a folder, not a file")]
    public void The_managed_check_follows_links_as_statx_does(string name, string? why)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Combine("file"), "x");
        Directory.CreateDirectory(dir.Combine("folder"));
        File.CreateSymbolicLink(dir.Combine("to-file"), "file");
        File.CreateSymbolicLink(dir.Combine("to-to-file"), dir.Combine("to-file"));
        File.CreateSymbolicLink(dir.Combine("to-nothing"), "gone");
        File.CreateSymbolicLink(dir.Combine("to-to-nothing"), "to-nothing");
        File.CreateSymbolicLink(dir.Combine("loop-a"), "loop-b");
        File.CreateSymbolicLink(dir.Combine("loop-b"), "loop-a");
        File.CreateSymbolicLink(dir.Combine("self"), "self");
        Directory.CreateSymbolicLink(dir.Combine("to-folder"), "folder");

        var path = dir.Combine(name);
        Assert.Equal(why, RegularFile.WhyNotRegularManaged(path));
        if (OperatingSystem.IsLinux()) Assert.Equal(RegularFile.WhyNotRegular(path), RegularFile.WhyNotRegularManaged(path));
    }
}
