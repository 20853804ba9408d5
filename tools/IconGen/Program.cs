using Raylib_cs;

// Draws the game's icon, a range target under a crosshair, once large and then scaled down to each of
// the sizes desktops look for, as PNGs named by size: icons/16.png … icons/256.png.
// Usage: IconGen OUTPUT-FOLDER
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconGen OUTPUT-FOLDER");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Directory.CreateDirectory(args[0]);
const int Big = 1024;
var image = Raylib.GenImageColor(Big, Big, new Color(0, 0, 0, 0));
var dark = new Color(24, 30, 40, 255);
var ring = new Color(236, 183, 88, 255);
var white = new Color(245, 240, 228, 255);
var red = new Color(214, 58, 46, 255);
int c = Big / 2;
// A dark disc behind the target keeps it readable on light and dark panels alike.
Raylib.ImageDrawCircle(ref image, c, c, 500, dark);
int[] radii = [440, 360, 280, 200, 120];
Color[] fills = [white, ring, white, ring, red];
for (int i = 0; i < radii.Length; i++) Raylib.ImageDrawCircle(ref image, c, c, radii[i], fills[i]);
// The crosshair: four bars with a gap in the middle, drawn over the rings.
const int Bar = 44, Gap = 70, Reach = 470;
Raylib.ImageDrawRectangle(ref image, c - Bar / 2, c - Reach, Bar, Reach - Gap, dark);
Raylib.ImageDrawRectangle(ref image, c - Bar / 2, c + Gap, Bar, Reach - Gap, dark);
Raylib.ImageDrawRectangle(ref image, c - Reach, c - Bar / 2, Reach - Gap, Bar, dark);
Raylib.ImageDrawRectangle(ref image, c + Gap, c - Bar / 2, Reach - Gap, Bar, dark);
foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
{
    var copy = Raylib.ImageCopy(image);
    // Halving step by step keeps the small sizes smooth.
    int s = Big;
    while (s / 2 >= size)
    {
        s /= 2;
        Raylib.ImageResize(ref copy, s, s);
    }
    if (s != size) Raylib.ImageResize(ref copy, size, size);
    string path = Path.Combine(args[0], size + ".png");
    if (!Raylib.ExportImage(copy, path))
    {
        Console.Error.WriteLine("IconGen: could not write " + path);
        return 1;
    }
    Raylib.UnloadImage(copy);
}
Raylib.UnloadImage(image);
return 0;
