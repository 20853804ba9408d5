using System.Buffers.Binary;
using System.Text;

namespace ShootingRange.IconGen;

/// <summary>
/// The macOS icon file: "icns" and the file's length, then entries of a four-letter type, the entry's
/// length (its eight header bytes included) and a PNG. All numbers are big-endian.
/// </summary>
public static class Icns
{
    /// <summary>The entry types a Mac reads as PNG, with the pixel size each holds (ic11..ic14: the @2x ones).</summary>
    public static readonly (string Type, int Size)[] Entries =
    [
        ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>Writes every entry of <see cref="Entries"/>, its PNG taken from <paramref name="pngOfSize"/>.</summary>
    public static void Write(string path, Func<int, byte[]> pngOfSize)
    {
        var images = new List<(string Type, byte[] Png)>();
        foreach (var (type, size) in Entries) images.Add((type, pngOfSize(size)));
        long total = 8;
        foreach (var (_, png) in images) total += 8 + png.Length;
        using var file = File.Create(path);
        Span<byte> header = stackalloc byte[8];
        WriteHeader(file, header, "icns", total);
        foreach (var (type, png) in images)
        {
            WriteHeader(file, header, type, 8 + png.Length);
            file.Write(png);
        }
    }

    private static void WriteHeader(Stream file, Span<byte> header, string type, long length)
    {
        Encoding.ASCII.GetBytes(type, header[..4]);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], checked((uint)length));
        file.Write(header);
    }
}
