using System.Numerics;
using static ShootingRange.Platform.Meshes.Shapes;

using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game.Meshes;

public static partial class GameMeshes
{
    /// <summary>
    /// A saguaro 2 m tall standing on its origin: a ribbed trunk with a rounded top, an arm to each side
    /// (the right one lower) and a few blossoms on top.
    /// </summary>
    /// <remarks>
    /// Detail 1 rounds its top and arms more coarsely; detail 2 has six sides, no ribs (their two greens
    /// blended) and no blossoms, for a cactus a dozen pixels tall.
    /// </remarks>
    private static Mesh Cactus(int detail)
    {
        var b = new MeshBuilder(800, 3000);

        // Light and dark green alternate around every stem, which reads as ribs once lit.
        const int Ribs = 12;
        int sides = detail == 2 ? 6 : Ribs;
        Func<Vector3, Vector3, Color> rib = detail == 2 ? (_, _) => Color.Lerp(Palette.CactusDark, Palette.CactusLight, 0.5f) : Rib;
        static Color Rib(Vector3 p, Vector3 _)
        {
            float around = MathF.Atan2(p.X, p.Z);
            float t = 0.5f + 0.5f * MathF.Cos(around * Ribs);
            return Color.Lerp(Palette.CactusDark, Palette.CactusLight, t);
        }

        var trunk = new List<Vector2> { new(0, 0), new(0.15f, 0), new(0.165f, 0.15f), new(0.16f, 1.0f), new(0.15f, 1.81f) };
        int top = detail == 0 ? 4 : 2;
        for (int i = 1; i <= top; i++)
        {
            // The rounded top: a quarter ellipse from the side up to the crown.
            var (s, c) = MathF.SinCos(MathF.PI / 2 * i / top);
            trunk.Add(new Vector2(i == top ? 0 : 0.15f * c, 1.81f + 0.16f * s));
        }
        b.Append(Primitives.Lathe(trunk.ToArray(), sides, 40), Matrix4x4.Identity, rib);

        int arm = detail == 2 ? 6 : Ribs;
        // Each arm: a short elbow out from the trunk, then a stem rising from its end.
        foreach (var (side, height, reach, rise) in (ReadOnlySpan<(float, float, float, float)>)[(1f, 0.9f, 0.42f, 0.62f), (-1f, 1.2f, 0.38f, 0.5f)])
        {
            var elbow = Primitives.Capsule(0.09f, reach, arm);
            b.Append(elbow, Place(new Vector3(side * reach / 2, height, 0), new Vector3(0, 0, 90)), rib);
            b.Append(Primitives.Capsule(0.09f, rise, arm), At(side * (reach - 0.09f), height + rise / 2 - 0.09f, 0), rib);
        }
        if (detail == 2) return b.Build("cactus");

        var blossom = Primitives.Sphere(0.03f, 4, 6);
        foreach (var at in (ReadOnlySpan<Vector3>)[new(0.05f, 1.955f, 0.02f), new(-0.04f, 1.96f, -0.05f), new(0.01f, 1.965f, 0.06f)])
            b.Append(blossom, At(at.X, at.Y, at.Z), (p, _) => p.Y > 0.015f ? Palette.Hex(0xF2C94C) : Palette.Blossom);
        return b.Build("cactus");
    }

    /// <summary>
    /// A lumpy desert rock about 0.9 × 0.55 × 0.75 m with a flat underside, standing on its origin; faceted,
    /// grey with moss on the faces that look up.
    /// </summary>
    private static Mesh Rock()
    {
        var (points, triangles) = Icosphere(1);
        // A fixed seed rather than the game's random source: the rock is the same in every run.
        var random = new RandomSource(0x5EED_0F_0C);
        var scale = new Vector3(0.45f, 0.3f, 0.38f);
        const float Floor = -0.62f;
        var shaped = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var d = points[i];
            // Broad lumps from a few waves, then a little jitter per corner.
            float lump = 0.12f * MathF.Sin(3.1f * d.X + 1.7f) * MathF.Sin(2.3f * d.Y + 0.4f)
                + 0.08f * MathF.Sin(4.2f * d.Z + 2.9f * d.X);
            float r = 1 + lump + random.Range(-0.06f, 0.06f);
            var p = d * r;
            p.Y = MathF.Max(p.Y, Floor);
            shaped[i] = p * scale;
        }
        float lift = -Floor * scale.Y;

        var b = new MeshBuilder(triangles.Count * 3, triangles.Count * 3);
        foreach (var (ia, ib, ic) in triangles)
        {
            var a = shaped[ia] + new Vector3(0, lift, 0);
            var bb = shaped[ib] + new Vector3(0, lift, 0);
            var c = shaped[ic] + new Vector3(0, lift, 0);
            var n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
            var color = Palette.Shade(Palette.Rock, random.Range(-0.1f, 0.08f));
            if (n.Y > 0.55f) color = Color.Lerp(color, Palette.Moss, 0.45f);
            else if (n.Y < -0.9f) color = Palette.Shade(color, -0.3f);
            b.AddFacet(a, bb, c, color);
        }
        return b.Build("rock");
    }

    /// <summary>
    /// One of six small convex shards (about 10 cm) that a shattered prop breaks into, centred on its bounds.
    /// Near-white so each takes the colour of what broke; faceted so it glints as it tumbles.
    /// </summary>
    /// <remarks>
    /// Each is a double pyramid over a polygon whose corners lie on an ellipse, with both tips over the
    /// polygon, then sheared: that is convex by construction, which the physics needs for its hull.
    /// </remarks>
    private static Mesh Chunk(int index)
    {
        var random = new RandomSource(0xC4u + (ulong)index * 7919);
        int corners = 5 + index % 3;
        float a = random.Range(0.04f, 0.065f), c = random.Range(0.025f, 0.045f);
        var ring = new Vector3[corners];
        for (int j = 0; j < corners; j++)
        {
            float angle = MathF.Tau * (j + random.Range(-0.3f, 0.3f)) / corners;
            // Counter-clockwise seen from above: from +X towards −Z.
            ring[j] = new Vector3(a * MathF.Cos(angle), 0, -c * MathF.Sin(angle));
        }
        float reach = 0.25f * MathF.Min(a, c);
        var top = new Vector3(random.Range(-reach, reach), random.Range(0.025f, 0.06f), random.Range(-reach, reach));
        var bottom = new Vector3(random.Range(-reach, reach), -random.Range(0.02f, 0.05f), random.Range(-reach, reach));

        // A gentle shear and a turn keep the shards from all lying the same way; neither spoils convexity.
        var shear = Matrix4x4.Identity;
        shear.M12 = random.Range(-0.3f, 0.3f);
        shear.M31 = random.Range(-0.3f, 0.3f);
        shear.M23 = random.Range(-0.3f, 0.3f);
        var turn = Matrix4x4.CreateFromYawPitchRoll(random.Range(0f, MathF.Tau), random.Range(-0.6f, 0.6f), random.Range(-0.6f, 0.6f));
        var m = shear * turn;
        Vector3 T(Vector3 p) => Vector3.Transform(p, m);

        var b = new MeshBuilder(corners * 6, corners * 6);
        for (int j = 0; j < corners; j++)
        {
            var p = T(ring[j]);
            var q = T(ring[(j + 1) % corners]);
            b.AddFacet(p, q, T(top), Palette.Shade(Color.White, -random.Range(0f, 0.14f)));
            b.AddFacet(q, p, T(bottom), Palette.Shade(Color.White, -random.Range(0.04f, 0.2f)));
        }
        var mesh = b.Build($"chunk-{index}");
        return mesh.Transformed(Matrix4x4.CreateTranslation(-mesh.BoundsCenter));
    }
}
