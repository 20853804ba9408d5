using System.Collections.ObjectModel;
using System.Numerics;
using static ShootingRange.Platform.Meshes.Shapes;

using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game.Meshes;

public static partial class GameMeshes
{
    private static readonly Vector3 SlatSize = new(1.2f, 0.02f, 0.1f);

    private static readonly ReadOnlyCollection<Vector3> PalletSlatList = Array.AsReadOnly<Vector3>(
    [
        // The top deck, then the three boards underneath; all run along X like the slat mesh.
        new(0, 0.07f, -0.35f), new(0, 0.07f, -0.175f), new(0, 0.07f, 0), new(0, 0.07f, 0.175f), new(0, 0.07f, 0.35f),
        new(0, -0.07f, -0.35f), new(0, -0.07f, 0), new(0, -0.07f, 0.35f),
    ]);

    /// <summary>
    /// Where each "pallet-slat" sits in the "pallet" mesh (offsets from the pallet's origin, no turn), so a
    /// broken pallet can be swapped for loose slats exactly where they were.
    /// </summary>
    public static IReadOnlyList<Vector3> PalletSlatOffsets => PalletSlatList;

    /// <summary>A green glass bottle 30 cm tall with a cream label and a gold cap, standing on its origin.</summary>
    /// <remarks>Detail 1 has half the sides; detail 2 six sides and only the rows where the outline or colour turns.</remarks>
    private static Mesh Bottle(int detail)
    {
        // Each colour change on the label has two rows a millimetre apart so it stays crisp.
        Vector2[] profile = detail == 2
            ? [
                new(0, 0), new(0.034f, 0), new(0.034f, 0.069f), new(0.034f, 0.070f), new(0.034f, 0.150f), new(0.034f, 0.151f),
                new(0.034f, 0.190f), new(0.0145f, 0.255f), new(0.0155f, 0.279f), new(0.0155f, 0.300f), new(0, 0.300f),
            ]
            : [
            new(0, 0), new(0.030f, 0), new(0.034f, 0.005f),
            new(0.034f, 0.069f), new(0.034f, 0.070f), new(0.034f, 0.095f), new(0.034f, 0.096f),
            new(0.034f, 0.124f), new(0.034f, 0.125f), new(0.034f, 0.150f), new(0.034f, 0.151f),
            new(0.034f, 0.190f), new(0.031f, 0.215f), new(0.022f, 0.237f), new(0.0145f, 0.255f),
            new(0.0135f, 0.275f), new(0.0155f, 0.279f), new(0.0155f, 0.300f), new(0, 0.300f),
        ];
        var b = new MeshBuilder();
        b.Append(Primitives.Lathe(profile, detail switch { 0 => 16, 1 => 8, _ => 6 }), Matrix4x4.Identity, (p, n) =>
        {
            if (p.Y > 0.277f) return Palette.BottleCap;
            bool side = MathF.Abs(n.Y) < 0.5f;
            if (side && p.Y > 0.0695f && p.Y < 0.1505f)
                return p.Y > 0.0955f && p.Y < 0.1245f ? Palette.BottleStripe : Palette.BottleLabel;
            // Thicker glass looks darker at the base and up the neck.
            float depth = p.Y < 0.01f ? -0.3f : p.Y > 0.2f ? -0.15f : 0f;
            return Palette.Shade(Palette.BottleGlass, depth);
        });
        return b.Build("bottle");
    }

    /// <summary>A clay target 25 cm across and 3 cm thick: orange domed top, darker rim, dark underside; centred.</summary>
    private static Mesh Plate(int detail)
    {
        Vector2[] profile = detail == 2
            ? [new(0, 0), new(0.095f, 0), new(0.125f, 0.012f), new(0.125f, 0.018f), new(0.060f, 0.029f), new(0, 0.032f)]
            : [
            new(0, 0), new(0.095f, 0), new(0.112f, 0.010f), new(0.125f, 0.012f), new(0.125f, 0.018f),
            new(0.110f, 0.024f), new(0.060f, 0.029f), new(0.030f, 0.031f), new(0, 0.032f),
        ];
        var b = new MeshBuilder();
        b.Append(Primitives.Lathe(profile, detail switch { 0 => 24, 1 => 12, _ => 6 }), At(0, -0.016f, 0), (p, n) =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            if (n.Y < -0.3f || p.Y < 0.011f) return Palette.ClayUnder;
            if (r > 0.108f) return Palette.ClayRim;
            return r < 0.035f ? Palette.Shade(Palette.Clay, 0.12f) : Palette.Clay;
        });
        return b.Build("plate");
    }

    /// <summary>A 1 m wooden crate, centred: plank panels on every side inside a proud frame of darker battens.</summary>
    /// <remarks>Detail 1 has one plain panel a side inside the frame; detail 2 is a single box.</remarks>
    private static Mesh Crate(int detail)
    {
        const float Half = 0.5f, Batten = 0.09f, Panel = 0.48f;
        int planks = detail == 0 ? 5 : 1;
        float inner = Half - Batten;
        var b = new MeshBuilder(480, 720);
        if (detail == 2)
        {
            b.Append(Primitives.Box(Vector3.One), Matrix4x4.Identity, Palette.Shade(Palette.CratePlank, -0.05f));
            return b.Build("crate");
        }

        // Corner posts run the full height; the other battens fit between them.
        var post = Primitives.Box(new Vector3(Batten, 1f, Batten));
        var alongX = Primitives.Box(new Vector3(2 * inner, Batten, Batten));
        var alongZ = Primitives.Box(new Vector3(Batten, Batten, 2 * inner));
        float o = Half - Batten / 2;
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (float t in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Append(post, At(s * o, 0, t * o), Palette.CrateFrame);
                b.Append(alongX, At(0, s * o, t * o), Palette.Shade(Palette.CrateFrame, 0.05f));
                b.Append(alongZ, At(s * o, t * o, 0), Palette.Shade(Palette.CrateFrame, 0.05f));
            }
        }

        // Each side's panel is a row of planks in alternating tones, set back under the battens.
        Span<(Vector3 Normal, Vector3 Along)> sides =
        [
            (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX),
            (Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX),
        ];
        int face = 0;
        foreach (var (normal, along) in sides)
        {
            var across = Vector3.Cross(normal, along);
            for (int k = 0; k < planks; k++)
            {
                float a0 = -inner + 2 * inner * k / planks, a1 = -inner + 2 * inner * (k + 1) / planks;
                var c = normal * Panel;
                var p0 = c - along * inner + across * a0;
                var p1 = c + along * inner + across * a0;
                var p2 = c + along * inner + across * a1;
                var p3 = c - along * inner + across * a1;
                float tone = planks == 1 ? 0 : ((k + face) % 3 - 1) * 0.07f;
                // Wind the quad to face out whichever way the axes happen to turn.
                if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) > 0) b.AddQuad(p0, p1, p2, p3, Palette.Shade(Palette.CratePlank, tone));
                else b.AddQuad(p0, p3, p2, p1, Palette.Shade(Palette.CratePlank, tone));
            }
            face++;
        }
        return b.Build("crate");
    }

    /// <summary>One pallet slat, 1.2 m along X, 10 cm wide (Z), 2 cm thick (Y), centred; darker end grain.</summary>
    private static Mesh PalletSlat()
    {
        var b = new MeshBuilder(24, 36);
        AppendSlat(b, Matrix4x4.Identity, 0);
        return b.Build("pallet-slat");
    }

    private static void AppendSlat(MeshBuilder b, Matrix4x4 place, float tone) =>
        b.Append(Primitives.Box(SlatSize), place, (_, n) =>
            Palette.Shade(MathF.Abs(n.X) > 0.5f ? Palette.EndGrain : MathF.Abs(n.Y) > 0.5f ? Palette.Pine : Palette.PineSide, tone));

    /// <summary>
    /// A 1.2 × 0.8 m pallet 16 cm high, centred: five top slats over three boards across nine blocks, over
    /// three bottom slats. The slats are where <see cref="PalletSlatOffsets"/> says.
    /// </summary>
    private static Mesh Pallet()
    {
        var b = new MeshBuilder(480, 720);
        for (int i = 0; i < PalletSlatList.Count; i++)
            AppendSlat(b, Matrix4x4.CreateTranslation(PalletSlatList[i]), (i * 37 % 5 - 2) * 0.03f);

        var block = Primitives.Box(new Vector3(0.1f, 0.1f, 0.1f));
        var board = Primitives.Box(new Vector3(0.1f, 0.02f, 0.8f));
        foreach (float x in (ReadOnlySpan<float>)[-0.55f, 0, 0.55f])
        {
            b.Append(board, At(x, 0.05f, 0), (_, n) => MathF.Abs(n.Z) > 0.5f ? Palette.EndGrain : Palette.PineSide);
            foreach (float z in (ReadOnlySpan<float>)[-0.35f, 0, 0.35f])
                b.Append(block, At(x, -0.01f, z), (_, n) => MathF.Abs(n.Y) > 0.5f ? Palette.EndGrain : Palette.PalletBlock);
        }
        return b.Build("pallet");
    }

    /// <summary>
    /// A hand grenade about 11 cm tall, centred on its olive body: a grooved egg with a steel fuse on top, the
    /// lever down its +X side and the pin's ring on its −X side.
    /// </summary>
    private static Mesh Grenade()
    {
        var b = new MeshBuilder(600, 2400);
        // The body's grooves: every other ring of vertices darker, so the rows of segments stand apart.
        const int Rings = 10;
        b.Append(Primitives.Sphere(0.5f, Rings, 12), Matrix4x4.CreateScale(0.06f, 0.084f, 0.06f), (p, _) =>
        {
            float latitude = MathF.Acos(Math.Clamp(-2 * p.Y, -1f, 1f));
            return Palette.Shade(Palette.Olive, MathF.Cos(latitude * Rings) * 0.12f - 0.04f);
        });

        b.Append(Primitives.Cylinder(0.011f, 0.018f, 10), At(0, 0.049f, 0), Palette.Steel);
        b.Append(Primitives.Cylinder(0.008f, 0.006f, 10), At(0, 0.061f, 0), Palette.Shade(Palette.Steel, -0.25f));

        // The lever: a strip over the fuse, then down the side, leaning in to hug the body.
        var lever = Palette.Shade(Palette.Steel, 0.15f);
        b.Append(Primitives.Box(new Vector3(0.026f, 0.004f, 0.014f)), At(0.018f, 0.06f, 0), lever);
        b.Append(Primitives.Box(new Vector3(0.004f, 0.07f, 0.014f)), Place(new Vector3(0.034f, 0.024f, 0), new Vector3(0, 0, 8)), lever);

        // The pin through the fuse and its pull ring, standing upright.
        b.Append(Primitives.Cylinder(0.0015f, 0.03f, 8), Place(new Vector3(-0.006f, 0.052f, 0), new Vector3(0, 0, 90)), Palette.Brass);
        b.Append(Primitives.Torus(0.011f, 0.0016f, 12, 6), Place(new Vector3(-0.03f, 0.052f, 0), new Vector3(90, 0, 0)), Palette.Brass);
        return b.Build("grenade");
    }
}
