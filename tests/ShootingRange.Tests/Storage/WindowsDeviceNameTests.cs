using ShootingRange.Platform.Storage;

namespace ShootingRange.Tests.Storage;

// Windows opens a device, not a file, for these names wherever they sit; a read of CON would wait on the
// console for ever. The check is by name, so it is tried here on any system.
public class WindowsDeviceNameTests
{
    [Theory]
    [InlineData(@"C:\Users\p\AppData\Local\ShootingRange\CON", true)]
    [InlineData(@"C:\games\nul.json", true)]            // any extension, any case
    [InlineData(@"scripts\COM3.txt", true)]
    [InlineData("aux", true)]
    [InlineData(@"C:\temp\NUL .txt", true)]             // trailing spaces before the dot are dropped
    [InlineData(@"C:CONOUT$", true)]
    [InlineData(@"\\.\pipe\feed", true)]
    [InlineData("//./COM1", true)]
    [InlineData(@"\\?\GLOBALROOT\Device\Null", true)]
    [InlineData(@"\\?\C:\temp\CON", false)]             // a literal path: a file of that name is a file
    [InlineData(@"C:\games\console.json", false)]
    [InlineData(@"C:\games\COM10", false)]
    [InlineData(@"C:\games\settings.json", false)]
    [InlineData(@"C:\CON\settings.json", false)]        // only the last part names the device
    public void Reserved_names_and_device_paths_are_devices(string path, bool device) =>
        Assert.Equal(device, RegularFile.IsWindowsDevice(path));
}
