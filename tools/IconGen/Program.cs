using Raylib_cs;
using ShootingRange.Desktop.Window;
using ShootingRange.IconGen;

// Draws the game's icon, a range target under a crosshair, once large and then scaled down to each of
// the sizes desktops look for, as PNGs named by size: icons/16.png … icons/256.png, and as the
// Windows icon icons/shooting-range.ico (16, 32 and 48 as bitmaps, 256 as PNG) and the macOS icon
// icons/shooting-range.icns (PNGs from 32 to 1024).
// Usage: IconGen OUTPUT-FOLDER
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconGen OUTPUT-FOLDER");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Directory.CreateDirectory(args[0]);
const int Big = 1024;
var image = IconArt.Draw(Big);
foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
{
    if (!Export(size, Path.Combine(args[0], size + ".png"))) return 1;
}
var entries = new List<(int Size, byte[] Data)>();
// Small sizes as plain bitmaps, the large one as PNG: the layout every Windows (and Wine, which fails
// on a small PNG entry when it opens the window) reads.
foreach (int size in new[] { 16, 32, 48 })
{
    var small = Scaled(size);
    entries.Add((size, Bitmap(small, size)));
    Raylib.UnloadImage(small);
}
entries.Add((256, File.ReadAllBytes(Path.Combine(args[0], "256.png"))));
WriteIco(Path.Combine(args[0], "shooting-range.ico"), entries);
Icns.Write(Path.Combine(args[0], "shooting-range.icns"), Png);
Raylib.UnloadImage(image);
return 0;

bool Export(int size, string path)
{
    var copy = Scaled(size);
    bool written = Raylib.ExportImage(copy, path);
    Raylib.UnloadImage(copy);
    if (!written) Console.Error.WriteLine("IconGen: could not write " + path);
    return written;
}

// A PNG of the icon at a size, by way of a scratch file (which keeps raylib's raw memory calls out of here).
byte[] Png(int size)
{
    var scratch = Path.Combine(Path.GetTempPath(), $"icongen-{Environment.ProcessId}-{size}.png");
    try
    {
        if (!Export(size, scratch)) throw new IOException("IconGen: could not write " + scratch);
        return File.ReadAllBytes(scratch);
    }
    finally { File.Delete(scratch); }
}

Image Scaled(int size) => IconArt.Scaled(image, size);

// An icon bitmap: its header (twice the height, for the colour rows and the mask), 32-bit BGRA rows from
// the bottom up, then a one-bit mask, all clear since the alpha channel carries the shape.
static byte[] Bitmap(Image picture, int size)
{
    using var bytes = new MemoryStream();
    using var w = new BinaryWriter(bytes);
    w.Write(40);
    w.Write(size);
    w.Write(size * 2);
    w.Write((ushort)1);
    w.Write((ushort)32);
    w.Write(0);
    w.Write(0);
    w.Write(0);
    w.Write(0);
    w.Write(0);
    w.Write(0);
    for (int y = size - 1; y >= 0; y--)
        for (int x = 0; x < size; x++)
        {
            var c = Raylib.GetImageColor(picture, x, y);
            w.Write(c.B);
            w.Write(c.G);
            w.Write(c.R);
            w.Write(c.A);
        }
    int maskRow = (size + 31) / 32 * 4;
    w.Write(new byte[maskRow * size]);
    w.Flush();
    return bytes.ToArray();
}

// An ICO file: a six-byte header, a sixteen-byte entry per image, then the images themselves.
static void WriteIco(string path, List<(int Size, byte[] Data)> entries)
{
    using var file = new BinaryWriter(File.Create(path));
    file.Write((ushort)0);
    file.Write((ushort)1);
    file.Write((ushort)entries.Count);
    int offset = 6 + 16 * entries.Count;
    foreach (var (size, data) in entries)
    {
        // A size of 256 does not fit the byte and is written as 0.
        file.Write((byte)(size >= 256 ? 0 : size));
        file.Write((byte)(size >= 256 ? 0 : size));
        file.Write((byte)0);
        file.Write((byte)0);
        file.Write((ushort)1);
        file.Write((ushort)32);
        file.Write(data.Length);
        file.Write(offset);
        offset += data.Length;
    }
    foreach (var (_, data) in entries) file.Write(data);
}
