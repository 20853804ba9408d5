using System.Numerics;

using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game.Meshes;

public static partial class GameMeshes
{
    /// <summary>
    /// A 1 × 1 m floor tile facing +Y, centred, meant to be scaled to the size of a range; a faint mottle
    /// in near-white keeps a big floor from looking flat while the location's colour comes from its material.
    /// </summary>
    private static Mesh Ground()
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Grid(1, 1, 8, 8), Matrix4x4.Identity, (p, _) =>
        {
            // A fixed formula rather than random numbers, so every run draws the same floor.
            float mottle = MathF.Sin(p.X * 19.1f + 1.3f) * MathF.Sin(p.Z * 23.7f + 0.4f) + 0.5f * MathF.Sin((p.X + p.Z) * 41.3f);
            float v = 0.93f + 0.045f * mottle;
            return new Color(v, v * 0.99f, v * 0.97f);
        });
        return b.Build("ground");
    }

    /// <summary>
    /// A bullet mark: a 5 cm disc in the XY plane facing +Z, so turning +Z onto a hit normal lays it on the
    /// surface; black at the hole, fading out (alpha to 0) at the rim.
    /// </summary>
    private static Mesh Marker()
    {
        const int segments = 12;
        const float radius = 0.025f;
        var b = new MeshBuilder(1 + 2 * segments, segments * 9);
        var n = Vector3.UnitZ;
        int centre = b.AddVertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f), Palette.Scorch);
        var inner = Palette.Hex(0x1E1C1A);
        var outer = Palette.Hex(0x3A3632, 0f);
        for (int ring = 0; ring < 2; ring++)
        {
            float r = ring == 0 ? radius * 0.4f : radius;
            for (int j = 0; j < segments; j++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * j / segments);
                b.AddVertex(new Vector3(c * r, s * r, 0), n, new Vector2(0.5f + 0.5f * c * r / radius, 0.5f - 0.5f * s * r / radius),
                    ring == 0 ? inner : outer);
            }
        }
        for (int j = 0; j < segments; j++)
        {
            int next = (j + 1) % segments;
            int i0 = 1 + j, i1 = 1 + next, o0 = 1 + segments + j, o1 = 1 + segments + next;
            b.AddTriangle(centre, i0, i1);
            b.AddTriangle(i0, o0, o1);
            b.AddTriangle(i0, o1, i1);
        }
        return b.Build("marker");
    }

    /// <summary>
    /// A muzzle flash with its origin at the muzzle, reaching half a unit forward (−Z): an eight-pointed star
    /// facing along the barrel, a smaller one turned between its points further out, and a cone of three
    /// crossed flames, all two-sided, white-hot in the middle and fading out (alpha to 0) at the tips. Meant
    /// to be drawn unlit; the gun's model scales it to read at the size of the window.
    /// </summary>
    private static Mesh MuzzleFlash()
    {
        var b = new MeshBuilder(96, 160);

        // The stars, in the XY plane in front of the muzzle, the second turned half a point.
        const int points = 8;
        Span<Vector3> star = stackalloc Vector3[points * 2];
        for (int layer = 0; layer < 2; layer++)
        {
            float z = layer == 0 ? -0.04f : -0.12f, outer = layer == 0 ? 0.2f : 0.12f, inner = layer == 0 ? 0.06f : 0.04f;
            for (int i = 0; i < star.Length; i++)
            {
                float r = i % 2 == 0 ? outer : inner;
                var (s, c) = MathF.SinCos(MathF.Tau * (i + layer * 0.5f) / star.Length);
                star[i] = new Vector3(c * r, s * r, z);
            }
            Shapes.TwoSidedFan(b, new Vector3(0, 0, z), star, closed: true, Vector3.UnitZ, Palette.FlashCore,
                i => i % 2 == 0 ? Palette.FlashTip : Palette.FlashMid);
        }

        // Three flames along the barrel's line, a cone seen from any side.
        for (int plane = 0; plane < 3; plane++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * plane / 3);
            var across = new Vector3(cos, sin, 0);
            var normal = new Vector3(sin, -cos, 0);
            // Rim around the base point, counter-clockwise seen from the normal's side.
            Span<Vector3> flame =
            [
                across * -0.08f + new Vector3(0, 0, -0.14f),
                new Vector3(0, 0, -0.5f),
                across * 0.08f + new Vector3(0, 0, -0.14f),
            ];
            if (Vector3.Dot(Vector3.Cross(flame[0], flame[1]), normal) < 0) flame.Reverse();
            Shapes.TwoSidedFan(b, Vector3.Zero, flame, closed: false, normal, Palette.FlashCore,
                i => i == 1 ? Palette.FlashTip : Palette.FlashMid);
        }
        return b.Build("muzzle-flash");
    }
}
