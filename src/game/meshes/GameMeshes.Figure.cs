using System.Numerics;
using static ShootingRange.Platform.Meshes.Shapes;

using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game.Meshes;

public static partial class GameMeshes
{
    // The standing target figure is 1.8 m tall, faces −Z and has its origin between its feet. Head and body
    // are separate meshes with the same origin, so two objects at one place make the whole figure and each
    // part gets its own collider (a head shot can score differently).
    private const float NeckTop = 1.58f;
    private const float TorsoFront = -0.11f;

    // Detail 0 is the figure up close; 1 halves its rounding for the middle distance; 2 is a few boxes and
    // two discs (about a hundred triangles with the head) for a figure a dozen pixels tall, same outline.
    private static Mesh FigureBody(int detail)
    {
        var b = new MeshBuilder(640, 2400);
        int round = detail == 0 ? 10 : 6;
        if (detail == 2)
        {
            // Legs from the ground (shoes are under a pixel this far) up into the torso, then torso, arms
            // and neck as boxes.
            foreach (float x in (ReadOnlySpan<float>)[-0.1f, 0.1f])
                b.Append(Primitives.Box(new Vector3(0.15f, 1.04f, 0.15f)), At(x, 0.52f, 0), Palette.Trousers);
        }
        else
        {
            // Shoes, toes forward.
            foreach (float x in (ReadOnlySpan<float>)[-0.1f, 0.1f])
                b.Append(Primitives.Box(new Vector3(0.11f, 0.08f, 0.26f)), At(x, 0.04f, -0.03f), Palette.Shoe);

            // Legs, hips and belt.
            var leg = Primitives.Capsule(0.07f, 0.86f, round);
            foreach (float x in (ReadOnlySpan<float>)[-0.1f, 0.1f])
                b.Append(leg, At(x, 0.06f + 0.43f, 0), Palette.Trousers);
            b.Append(Primitives.Box(new Vector3(0.34f, 0.16f, 0.2f)), At(0, 0.92f, 0), Palette.Trousers);
            b.Append(Primitives.Box(new Vector3(0.35f, 0.04f, 0.21f)), At(0, 1.0f, 0), Palette.Belt);
        }

        // Torso, wider at the shoulders, its front kept upright so the chest target lies flat on it.
        var torso = Loft((TorsoFront, 1.25f, 0.36f, 0.48f), (-TorsoFront, 1.25f, 0.36f, 0.48f));
        for (int i = 0; i < torso.Length; i++)
            if ((i & 2) != 0) torso[i].X *= 0.44f / 0.36f;
        Block(b, torso, axis => axis.Y > 0.5f ? Palette.Shade(Palette.Jacket, 0.08f) : Palette.Jacket);

        if (detail == 2)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                b.Append(Primitives.Box(new Vector3(0.11f, 0.66f, 0.11f)), At(side * 0.265f, 1.16f, 0), Palette.Jacket);
            b.Append(Primitives.Box(new Vector3(0.1f, 0.12f, 0.1f)), At(0, NeckTop - 0.06f, 0), Palette.Skin);
        }
        else
        {
            // Shoulders, arms and hands.
            var shoulder = Primitives.Sphere(0.07f, detail == 0 ? 6 : 4, round);
            var arm = Primitives.Capsule(0.055f, 0.62f, round);
            var hand = Primitives.Sphere(0.05f, detail == 0 ? 6 : 4, round);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Append(shoulder, At(side * 0.235f, 1.43f, 0), Palette.Jacket);
                b.Append(arm, At(side * 0.265f, 1.47f - 0.31f, 0), Palette.Jacket);
                b.Append(hand, At(side * 0.27f, 0.84f, 0), Palette.Skin);
            }

            // Neck, reaching up into the head.
            b.Append(Primitives.Cylinder(0.055f, 0.12f, round), At(0, NeckTop - 0.06f, 0), Palette.Skin);
        }

        // A bullseye on the chest, each ring a little proud of the one under it; far off, the outer ring and
        // the red one inside it are all that would show.
        ReadOnlySpan<float> rings = detail == 2 ? [0.11f, 0.08f] : [0.11f, 0.08f, 0.05f, 0.025f];
        for (int i = 0; i < rings.Length; i++)
        {
            var disc = Primitives.Disc(rings[i], detail == 0 ? 20 : detail == 1 ? 12 : 6);
            var place = YToForward * At(0, 1.25f, TorsoFront - 0.004f * (i + 1));
            b.Append(disc, place, i % 2 == 0 ? Palette.TargetWhite : Palette.TargetRed);
        }
        return b.Build("figure-body");
    }

    private static Mesh FigureHead(int detail)
    {
        var b = new MeshBuilder(400, 1600);
        var size = new Vector3(0.198f, 0.231f, 0.22f);
        // Centred so the chin rests a centimetre into the top of the neck.
        var centre = new Vector3(0, NeckTop - 0.01f + size.Y / 2, 0);
        var (rings, around) = detail switch { 0 => (12, 16), 1 => (8, 10), _ => (3, 5) };
        b.Append(Primitives.Sphere(0.5f, rings, around), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), (p, _) =>
            // Hair over the crown and down the back (the back is +Z).
            p.Y > 0.18f || (p.Z > 0.1f && p.Y > -0.2f) ? Palette.Hair : Palette.Skin);
        if (detail == 2) return b.Build("figure-head");

        var eye = Primitives.Sphere(0.014f, detail == 0 ? 6 : 3, detail == 0 ? 8 : 5);
        foreach (float x in (ReadOnlySpan<float>)[-0.035f, 0.035f])
            b.Append(eye, At(x, centre.Y + 0.02f, -0.097f), Palette.Eye);
        b.Append(Primitives.Box(new Vector3(0.025f, 0.04f, 0.03f)), At(0, centre.Y - 0.01f, -0.102f), Palette.Shade(Palette.Skin, -0.06f));
        return b.Build("figure-head");
    }
}
