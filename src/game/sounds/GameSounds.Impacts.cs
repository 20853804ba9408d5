using ShootingRange.Platform.Kit;
using static ShootingRange.Platform.Audio.Synth;

namespace ShootingRange.Game.Sounds;

// What a shot sounds like where it lands, one clip for each kind of surface, and a figure going down.
public static partial class GameSounds
{
    /// <summary>The clip a shot makes striking <paramref name="surface"/>.</summary>
    public static string ImpactClip(SurfaceKind surface) => surface switch
    {
        SurfaceKind.Concrete => "impact-concrete",
        SurfaceKind.Brick => "impact-brick",
        SurfaceKind.Wood => "impact-wood",
        SurfaceKind.Sand => "impact-sand",
        SurfaceKind.Metal => "impact-metal",
        SurfaceKind.Glass => "impact-glass",
        SurfaceKind.Figure => "impact-figure",
        _ => "impact-default",
    };

    /// <summary>A shot figure landing on the ground.</summary>
    public const string FigureFall = "figure-fall";

    // A property, not a field: the recipe list in the other half of the class reads it while it is being set up.
    private static (string Name, Func<float[]> Make)[] ImpactRecipes =>
    [
        ("impact-concrete", ImpactConcrete),
        ("impact-brick", ImpactBrick),
        ("impact-wood", ImpactWood),
        ("impact-sand", ImpactSand),
        ("impact-metal", ImpactMetal),
        ("impact-glass", ImpactGlass),
        ("impact-figure", ImpactFigure),
        ("impact-default", ImpactDefault),
        (FigureFall, FigureFallThud),
    ];

    /// <summary>Grit pattering down after a hit on stone: a few tiny, dull taps that thin out.</summary>
    private static void Crumble(float[] x, uint seed, int pieces, float from, float spread, float gain, float lowPassHz)
    {
        var rng = new Rng(seed);
        for (int k = 0; k < pieces; k++)
        {
            float r = rng.Next();
            float at = from + spread * r * r;
            Add(x, LowPass(Crack(0.02f, rng.Range(0.002f, 0.005f), 900, seed + 1 + (uint)k), lowPassHz), at, gain * rng.Range(0.4f, 1f) * (1 - 0.6f * r));
        }
    }

    private static float[] ImpactConcrete()
    {
        // Hard and bright: a sharp snap, a short gritty body, a little dust.
        var x = Silence(0.3f);
        Add(x, Crack(0.04f, 0.0025f, 2000, 301), 0, 1f);
        Add(x, Normalize(Decay(Band(Noise(0.12f, 302), 500, 4000), 0.018f), 1), 0, 0.6f);
        Add(x, Thump(0.06f, 260, 160, 0.01f), 0, 0.3f);
        Crumble(x, 303, 6, 0.03f, 0.18f, 0.25f, 5000);
        return Finish(x, 0.8f, drive: 2f, fadeIn: 0.003f, fadeOut: 0.03f);
    }

    private static float[] ImpactBrick()
    {
        // Softer stone than concrete: a duller snap, more body, and more crumbling after.
        var x = Silence(0.38f);
        Add(x, LowPass(Crack(0.04f, 0.003f, 1200, 311), 4500), 0, 1f);
        Add(x, Normalize(Decay(Band(Noise(0.16f, 312), 300, 2200), 0.03f), 1), 0, 0.8f);
        Add(x, Thump(0.08f, 200, 110, 0.015f), 0, 0.4f);
        Crumble(x, 313, 12, 0.03f, 0.26f, 0.35f, 3000);
        return Finish(x, 0.8f, drive: 2f, fadeIn: 0.003f, fadeOut: 0.03f);
    }

    private static float[] ImpactWood()
    {
        // A hollow "thock": the board's own low modes ringing briefly under a splintery tick.
        var x = Silence(0.3f);
        Add(x, Ring(0.25f, 0.03f, (430, 1f), (980, 0.55f), (1710, 0.3f), (2650, 0.15f)), 0, 1f);
        Add(x, Body(0.05f, 0.006f, 3500, 321), 0, 0.5f);
        Add(x, HighPass(Body(0.03f, 0.004f, 2500, 322), 800), 0.012f, 0.25f);
        return Finish(x, 0.8f, drive: 1.5f, fadeIn: 0.003f, fadeOut: 0.03f);
    }

    private static float[] ImpactSand()
    {
        // No ring at all: a soft, dull thump and the hiss of grains thrown up and falling back.
        var x = Silence(0.45f);
        Add(x, Body(0.15f, 0.03f, 500, 331, 0.002f), 0, 1f);
        Add(x, Thump(0.1f, 120, 70, 0.025f), 0, 0.5f);
        var hiss = Band(Noise(0.4f, 332), 1800, 6000);
        Shape(hiss, t => t < 0.02f ? t / 0.02f : MathF.Exp(-(t - 0.02f) / 0.09f));
        Add(x, Normalize(hiss, 1), 0.005f, 0.35f);
        return Finish(x, 0.7f, drive: 1.2f, fadeIn: 0.002f, fadeOut: 0.05f);
    }

    private static float[] ImpactMetal()
    {
        // A bright clang that rings on: inharmonic modes of a struck plate, over a hard tick.
        var x = Silence(0.7f);
        Add(x, Crack(0.03f, 0.002f, 3000, 341), 0, 0.7f);
        Add(x, Ring(0.68f, 0.16f, (1240, 1f), (1980, 0.7f), (3170, 0.5f), (4410, 0.3f), (6020, 0.2f)), 0, 1f);
        Add(x, Ring(0.4f, 0.08f, (610, 1f), (1490, 0.4f)), 0, 0.35f);
        return Finish(x, 0.8f, drive: 1.3f, fadeIn: 0.003f, fadeOut: 0.06f);
    }

    private static float[] ImpactGlass()
    {
        // A high, glassy tink and a few shards: lighter than a bottle breaking, which has its own clip.
        var x = Silence(0.4f);
        Add(x, Crack(0.03f, 0.0015f, 4000, 351), 0, 0.6f);
        Add(x, Ring(0.35f, 0.06f, (3520, 1f), (5280, 0.55f), (7900, 0.25f)), 0, 1f);
        var rng = new Rng(352);
        for (int k = 0; k < 5; k++)
        {
            float hz = rng.Range(4000, 8000);
            Add(x, Ring(0.08f, rng.Range(0.01f, 0.025f), (hz, 1f), (hz * 1.5f, 0.4f)), 0.02f + 0.05f * k + rng.Range(0, 0.03f), 0.35f - 0.05f * k);
        }
        return Finish(x, 0.75f, drive: 1.2f, fadeIn: 0.003f, fadeOut: 0.04f);
    }

    private static float[] ImpactFigure()
    {
        // A dull, fleshy thwack: low, short, no ring; the head and body cues say the score on top of it.
        var x = Silence(0.25f);
        Add(x, Body(0.12f, 0.018f, 900, 361, 0.0015f), 0, 1f);
        Add(x, Thump(0.12f, 150, 80, 0.025f), 0, 0.8f);
        Add(x, LowPass(Crack(0.02f, 0.002f, 1500, 362), 3500), 0, 0.3f);
        return Finish(x, 0.75f, drive: 1.8f, fadeIn: 0.003f, fadeOut: 0.03f);
    }

    private static float[] ImpactDefault()
    {
        var x = Silence(0.2f);
        Add(x, Crack(0.03f, 0.003f, 1500, 371), 0, 0.8f);
        Add(x, Body(0.1f, 0.015f, 1500, 372), 0, 0.7f);
        return Finish(x, 0.7f, drive: 1.5f, fadeIn: 0.003f, fadeOut: 0.03f);
    }

    private static float[] FigureFallThud()
    {
        // A heavy body meeting the ground: a deep thump, the arm landing a beat later, a puff of dust.
        var x = Silence(0.55f);
        Add(x, Thump(0.35f, 95, 42, 0.08f), 0, 1f);
        Add(x, Body(0.3f, 0.05f, 350, 381, 0.003f), 0, 0.9f);
        Add(x, Thump(0.15f, 130, 70, 0.03f), 0.11f, 0.4f);
        Add(x, Body(0.1f, 0.02f, 500, 382, 0.002f), 0.11f, 0.35f);
        var dust = Band(Noise(0.3f, 383), 1200, 4500);
        Shape(dust, t => t < 0.015f ? t / 0.015f : MathF.Exp(-(t - 0.015f) / 0.07f));
        Add(x, Normalize(dust, 1), 0.01f, 0.12f);
        return Finish(x, 0.85f, drive: 1.8f, fadeIn: 0.002f, fadeOut: 0.05f);
    }
}
