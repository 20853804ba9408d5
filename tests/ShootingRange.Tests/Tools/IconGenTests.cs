using System.Buffers.Binary;
using System.Text;
using ShootingRange.IconGen;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Tools;

public class IconGenTests
{
    // The icon tool run as the release runs it; its macOS icon read back entry by entry as a Mac reads it.
    [Fact]
    public void The_macos_icon_holds_each_size_once_as_a_png_of_that_size()
    {
        using var dir = new TempDir();
        var main = typeof(Icns).Assembly.EntryPoint!;
        Assert.Equal(0, main.Invoke(null, [new[] { dir.Path }]));
        var bytes = File.ReadAllBytes(dir.Combine("shooting-range.icns"));

        Assert.Equal("icns", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4)));
        var found = new Dictionary<string, (int Width, int Height)>();
        int pos = 8;
        while (pos < bytes.Length)
        {
            Assert.True(pos + 8 <= bytes.Length, $"an entry header runs past the end at {pos}");
            var type = Encoding.ASCII.GetString(bytes, pos, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 4));
            Assert.True(length > 8 && pos + length <= bytes.Length, $"{type}: length {length} does not fit the file");
            var png = bytes.AsSpan(pos + 8, length - 8);
            Assert.True(png[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]), $"{type} is not a PNG");
            Assert.Equal("IHDR", Encoding.ASCII.GetString(png.Slice(12, 4)));
            Assert.True(found.TryAdd(type, (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]))), $"{type} twice");
            pos += length;
        }
        // The entries' lengths add up to the file exactly.
        Assert.Equal(bytes.Length, pos);
        var expected = new Dictionary<string, (int, int)>
        {
            ["ic07"] = (128, 128), ["ic08"] = (256, 256), ["ic09"] = (512, 512), ["ic10"] = (1024, 1024),
            ["ic11"] = (32, 32), ["ic12"] = (64, 64), ["ic13"] = (256, 256), ["ic14"] = (512, 512),
        };
        Assert.Equal(expected.OrderBy(e => e.Key), found.OrderBy(e => e.Key));
        // The desktops' PNGs stay at the sizes the Linux release installs: the 1024 drawn for the Mac is not among them.
        Assert.False(File.Exists(dir.Combine("1024.png")));
    }
}
