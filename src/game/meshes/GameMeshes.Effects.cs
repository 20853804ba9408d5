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
    /// A bullet mark: a disc about 5 cm across in the XY plane facing +Z, so turning +Z onto a hit normal lays it
    /// on the surface. A black hole, ringed by a chipped rim in near-white (the renderer's tint makes it the
    /// surface's own paler colour), its jagged edge fading out (alpha to 0).
    /// </summary>
    private static Mesh Marker()
    {
        // A multiple of four, so the rim reaches the full width both ways.
        const int Segments = 16;
        const float Radius = 0.025f;
        // Radii of the hole's edge, the rim's inside and its outer chipped edge, and the fade, as shares of the radius.
        ReadOnlySpan<float> rings = [0.4f, 0.54f, 0.8f, 1f];
        var b = new MeshBuilder(1 + rings.Length * Segments, Segments * 3 * (1 + 2 * (rings.Length - 1)));
        var n = Vector3.UnitZ;
        int centre = b.AddVertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f), Palette.Hex(0x050404));
        var hole = Palette.Hex(0x0A0908);
        var rim = Palette.Hex(0xF2F0EC, 0.95f);
        var chipped = Palette.Hex(0xD8D4CE, 0.85f);
        var fade = Palette.Hex(0xC8C4BE, 0f);
        for (int ring = 0; ring < rings.Length; ring++)
        {
            for (int j = 0; j < Segments; j++)
            {
                // A fixed jag rather than random numbers, so every mark is the same mesh: chips out of the rim
                // at uneven steps, the hole's edge a little ragged too. Each ring stays clear of the next.
                float jag = ring switch
                {
                    0 => 1 + 0.1f * MathF.Sin(j * 2.7f),
                    1 => 1 + 0.05f * MathF.Sin(j * 1.9f + 1),
                    2 => 1 + 0.15f * MathF.Sin(j * 3.3f + 0.5f) * MathF.Sin(j * 1.3f),
                    _ => 1,
                };
                float r = rings[ring] * Radius * jag;
                var (s, c) = MathF.SinCos(MathF.Tau * j / Segments);
                b.AddVertex(new Vector3(c * r, s * r, 0), n, new Vector2(0.5f + 0.5f * c * r / Radius, 0.5f - 0.5f * s * r / Radius),
                    ring switch { 0 => hole, 1 => rim, 2 => chipped, _ => fade });
            }
        }
        for (int j = 0; j < Segments; j++)
        {
            int next = (j + 1) % Segments;
            b.AddTriangle(centre, 1 + j, 1 + next);
            for (int ring = 0; ring + 1 < rings.Length; ring++)
            {
                int i0 = 1 + ring * Segments + j, i1 = 1 + ring * Segments + next;
                int o0 = i0 + Segments, o1 = i1 + Segments;
                b.AddTriangle(i0, o0, o1);
                b.AddTriangle(i0, o1, i1);
            }
        }
        return b.Build("marker");
    }

    /// <summary>
    /// The ring where a lobbed grenade will land: 1 m across on the ground (XZ plane, facing +Y), a band of
    /// warning red with a soft inner glow fading to nothing, and eight dashes round it so it reads as a mark and
    /// not a puddle. Meant to be drawn unlit, scaled to the blast's reach.
    /// </summary>
    private static Mesh LandingRing()
    {
        const int Segments = 48;
        var b = new MeshBuilder(Segments * 4 + 8, Segments * 18);
        var up = Vector3.UnitY;
        var band = Palette.Hex(0xFF3A1E);
        var dash = Palette.Hex(0xFFD040);
        var glow = Palette.Hex(0xFF5A2A, 0.45f);
        var clear = Palette.Hex(0xFF5A2A, 0f);
        ReadOnlySpan<float> radii = [0.3f, 0.44f, 0.46f, 0.5f];
        for (int j = 0; j < Segments; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / Segments);
            // Every sixth step of the band is yellow: eight dashes round the red.
            bool lit = j % 6 < 2;
            for (int k = 0; k < radii.Length; k++)
                b.AddVertex(new Vector3(c * radii[k], 0, s * radii[k]), up, new Vector2(0.5f + c * radii[k], 0.5f + s * radii[k]),
                    k switch { 0 => clear, 1 => glow, _ => lit ? dash : band });
        }
        for (int j = 0; j < Segments; j++)
        {
            int n = (j + 1) % Segments;
            for (int k = 0; k + 1 < radii.Length; k++)
            {
                int a = j * radii.Length + k, bb = n * radii.Length + k;
                // Wound to face +Y.
                b.AddTriangle(a, bb + 1, a + 1);
                b.AddTriangle(a, bb, bb + 1);
            }
        }
        return b.Build("landing-ring");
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
        const int Points = 8;
        Span<Vector3> star = stackalloc Vector3[Points * 2];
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
