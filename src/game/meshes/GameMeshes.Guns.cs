using System.Numerics;
using static ShootingRange.Platform.Meshes.Shapes;

using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game.Meshes;

// The parts a first-person gun is put together from. Each is about one unit long so a gun can give every
// part its own size with Mesh.Scaled; since scaling keeps the origin, each part's origin is where it joins
// the body, and the parts still meet after scaling. All face −Z, the way the player looks.
public static partial class GameMeshes
{
    /// <summary>
    /// A barrel from its breech at the origin to its muzzle at z = −1: a tube 0.8 across with a muzzle
    /// ring 1 across over its front tenth and a dark bore.
    /// </summary>
    private static Mesh GunBarrel()
    {
        Vector2[] profile =
        [
            new(0, 0), new(0.4f, 0), new(0.4f, 0.88f), new(0.5f, 0.9f), new(0.5f, 1f),
            new(0.18f, 1f), new(0.18f, 0.96f), new(0, 0.96f),
        ];
        var b = new MeshBuilder();
        b.Append(Primitives.Lathe(profile, 12), YToForward, (p, _) =>
        {
            if (p.Y > 0.95f && p.X * p.X + p.Z * p.Z < 0.19f * 0.19f) return Palette.Bore;
            return p.Y > 0.87f ? Palette.Shade(Palette.Gunmetal, -0.25f) : Palette.Gunmetal;
        });
        return b.Build("gun-barrel");
    }

    /// <summary>
    /// The receiver with its grip, centred on the receiver (0.5 wide, 0.5 high, 1 long): the barrel joins the
    /// middle of its front face (z = −0.5), the stock the top of its back (z = 0.5, y = 0.25), the magazine its
    /// underside just ahead of the trigger guard (z = −0.15, y = −0.25) and the scope its rail (y = 0.29).
    /// </summary>
    private static Mesh GunBody()
    {
        var b = new MeshBuilder(300, 600);
        var receiver = Palette.Shade(Palette.Gunmetal, 0.1f);
        b.Append(Primitives.Box(new Vector3(0.5f, 0.5f, 1f)), Matrix4x4.Identity, (_, n) =>
            n.Y > 0.5f ? Palette.Shade(receiver, 0.08f) : n.Y < -0.5f ? Palette.Shade(receiver, -0.15f) : receiver);
        // The rail on top, for the scope.
        b.Append(Primitives.Box(new Vector3(0.2f, 0.04f, 0.9f)), At(0, 0.27f, 0), Palette.Blued);
        // The ejection port on the right, a dark slot standing just proud of the side.
        b.Append(Primitives.Box(new Vector3(0.01f, 0.16f, 0.32f)), At(0.252f, 0.06f, -0.05f), Palette.Bore);

        // The grip, raked back, and the trigger inside its guard.
        var grip = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool high = (i & 2) != 0, back = (i & 4) != 0;
            float y = high ? -0.25f : -0.95f;
            // Raked back: the bottom of the grip sits further behind than its top.
            float z = (back ? 0.34f : 0.08f) + (high ? 0 : 0.14f);
            grip[i] = new Vector3((i & 1) != 0 ? 0.16f : -0.16f, y, z);
        }
        Block(b, grip, axis => axis.Y < -0.5f ? Palette.Shade(Palette.Rubber, 0.1f) : Palette.Rubber);
        b.Append(Primitives.Box(new Vector3(0.08f, 0.04f, 0.34f)), At(0, -0.43f, -0.03f), Palette.Blued);
        b.Append(Primitives.Box(new Vector3(0.08f, 0.2f, 0.04f)), At(0, -0.33f, -0.18f), Palette.Blued);
        b.Append(Primitives.Box(new Vector3(0.04f, 0.14f, 0.04f)), Place(new Vector3(0, -0.31f, 0.02f), new Vector3(-15, 0, 0)), Palette.Steel);
        return b.Build("gun-body");
    }

    /// <summary>
    /// A wooden stock joining the body at the origin (the top of its front end) and reaching back to z = 1,
    /// deepening and dropping towards the black butt pad.
    /// </summary>
    private static Mesh GunStock()
    {
        var b = new MeshBuilder(72, 72);
        static Color Wood(Vector3 axis) =>
            axis.Y > 0.5f ? Palette.Shade(Palette.StockWood, 0.1f) : axis.Y < -0.5f ? Palette.Shade(Palette.StockWood, -0.15f) : Palette.StockWood;
        // Front (0.4 wide, 0.4 deep), back (0.44 wide, 0.7 deep, dropped); the pad takes the last 6 %.
        var front = (Z: 0f, CentreY: -0.2f, Width: 0.4f, Height: 0.4f);
        var back = (Z: 1f, CentreY: -0.4f, Width: 0.44f, Height: 0.7f);
        var pad = Lerp(front, back, 0.94f);
        Block(b, Loft(front, pad), Wood);
        Block(b, Loft(pad, back), _ => Palette.Rubber);
        return b.Build("gun-stock");

        static (float, float, float, float) Lerp((float Z, float CentreY, float Width, float Height) a,
            (float Z, float CentreY, float Width, float Height) b, float t) =>
            (a.Z + (b.Z - a.Z) * t, a.CentreY + (b.CentreY - a.CentreY) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t);
    }

    /// <summary>
    /// A magazine hanging from the origin (the middle of its top, where it goes into the body) down to y = −1,
    /// 0.25 wide and 0.45 deep, curving forward, with a lighter base plate.
    /// </summary>
    private static Mesh GunMagazine()
    {
        var b = new MeshBuilder(144, 216);
        const int Pieces = 4;
        for (int k = 0; k < Pieces; k++)
        {
            bool plate = k == Pieces - 1;
            float y0 = -(float)k / Pieces, y1 = -(k + 1f) / Pieces;
            if (plate) y1 = -0.92f;
            AddPiece(b, y0, y1, 0.25f, 0.45f, plate ? Palette.Shade(Palette.Blued, 0.05f) : Palette.Blued);
        }
        AddPiece(b, -0.92f, -1f, 0.29f, 0.5f, Palette.Shade(Palette.Gunmetal, 0.15f));
        return b.Build("gun-magazine");

        // A slice between two heights, its middle on a forward curve.
        static void AddPiece(MeshBuilder b, float y0, float y1, float width, float depth, Color color)
        {
            static float Curve(float y) => -0.18f * y * y;
            var c = new Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                float y = (i & 2) != 0 ? y0 : y1;
                float z = Curve(y) + ((i & 4) != 0 ? 0.5f : -0.5f) * depth;
                c[i] = new Vector3(((i & 1) != 0 ? 0.5f : -0.5f) * width, y, z);
            }
            Block(b, c, _ => color);
        }
    }

    /// <summary>
    /// A scope 1 long (z from −0.5 to 0.5) standing on its two mounts, origin at the middle of their feet: the
    /// tube's axis is 0.21 up, bells at both ends, blue lenses; its eyepiece is at the back (+Z).
    /// </summary>
    private static Mesh GunScope()
    {
        Vector2[] profile =
        [
            new(0, 0), new(0.11f, 0), new(0.13f, 0.02f), new(0.13f, 0.2f), new(0.08f, 0.3f),
            new(0.08f, 0.7f), new(0.15f, 0.8f), new(0.15f, 0.98f), new(0.13f, 1f), new(0, 1f),
        ];
        const float Axis = 0.21f;
        var b = new MeshBuilder(400, 1200);
        b.Append(Primitives.Lathe(profile, 16), YToForward * At(0, Axis, 0.5f), (p, n) =>
        {
            bool lens = MathF.Abs(n.Y) > 0.9f && p.X * p.X + p.Z * p.Z < 0.12f * 0.12f;
            if (lens) return p.Y > 0.5f ? Palette.Lens : Palette.Shade(Palette.Lens, -0.45f);
            return Palette.Blued;
        });
        var mount = Primitives.Box(new Vector3(0.14f, 0.14f, 0.08f));
        foreach (float z in (ReadOnlySpan<float>)[-0.2f, 0.2f])
            b.Append(mount, At(0, 0.07f, z), Palette.Gunmetal);
        return b.Build("gun-scope");
    }
}
