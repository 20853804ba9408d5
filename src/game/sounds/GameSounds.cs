using static ShootingRange.Platform.Audio.Synth;

namespace ShootingRange.Game.Sounds;

/// <summary>The recipes of every sound the game plays, made in code with the platform's synthesiser.</summary>
public static partial class GameSounds
{
    // Each recipe is a fixed list of Synth calls with fixed seeds, so a clip is the same on every run.
    private static readonly (string Name, Func<float[]> Make)[] Recipes =
    [
        ("shot-pistol", ShotPistol),
        ("shot-rifle", ShotRifle),
        ("shot-smg", ShotSmg),
        ("shot-shotgun", ShotShotgun),
        ("shot-sniper", ShotSniper),
        ("dry-fire", DryFire),
        ("reload", Reload),
        ("weapon-switch", WeaponSwitch),
        ("hit-marker", HitMarker),
        ("cue-head", CueHead),
        ("cue-body", CueBody),
        ("victory", Victory),
        ("defeat", Defeat),
        ("thrower", Thrower),
        ("cactus", Cactus),
        ("cue-0", () => Blip(660)),
        ("cue-4", () => Blip(784)),
        ("cue-5", () => Blip(880)),
        ("glass-break", GlassBreak),
        ("plate-break", PlateBreak),
        ("wood-break", WoodBreak),
        ("explosion", Explosion),
        ("pain", Pain),
        ("death", Death),
        ("footstep", Footstep),
        ("ui-click", UiClick),
        ("ui-hover", UiHover),
        .. ImpactRecipes,
        ("walker-coming", WalkerComing),
    ];

    /// <summary>Short on-screen text for the cues, for players who cannot hear them; other clips have none.</summary>
    public static readonly IReadOnlyDictionary<string, string> Captions = new Dictionary<string, string>
    {
        ["cue-head"] = "[head shot]",
        ["cue-body"] = "[body hit]",
        ["victory"] = "[victory fanfare]",
        ["defeat"] = "[defeat]",
        ["explosion"] = "[explosion]",
        ["pain"] = "[you are hit]",
    };

    /// <summary>Every recipe of the game, by clip name, in a fixed order.</summary>
    public static IReadOnlyList<(string Name, Func<float[]> Make)> All => Recipes;

    // ---- layers shared by the recipes; each comes back with a peak of 1 so gains read as proportions ----

    /// <summary>Bright noise that dies in milliseconds: the snap at the front of a shot or a click.</summary>
    private static float[] Crack(float seconds, float tau, float highPassHz, uint seed) =>
        Normalize(Decay(HighPass(HighPass(Noise(seconds, seed), highPassHz), highPassHz), tau), 1);

    /// <summary>Darker noise with a longer decay: the weight behind a crack, or a thud.</summary>
    private static float[] Body(float seconds, float tau, float lowPassHz, uint seed, float attack = 0.001f) =>
        Normalize(Decay(LowPass(LowPass(Noise(seconds, seed), lowPassHz), lowPassHz), tau, attack), 1);

    /// <summary>A sine dropping in pitch as it dies: the chest-felt boom of a shot or blast.</summary>
    private static float[] Thump(float seconds, float fromHz, float toHz, float tau) =>
        Decay(Sweep(Wave.Sine, seconds, fromHz, toHz), tau, 0.002f);

    /// <summary>Struck-object resonance: a few decaying sines, the higher ones dying sooner, as in metal, wood or glass.</summary>
    private static float[] Ring(float seconds, float tau, params ReadOnlySpan<(float Hz, float Gain)> modes)
    {
        var x = Silence(seconds);
        foreach (var (hz, gain) in modes)
        {
            if (hz >= Rate / 2f * 0.9f) continue; // too close to the top of the band to render cleanly
            Add(x, Decay(Tone(Wave.Sine, seconds, hz), tau * MathF.Sqrt(modes[0].Hz / hz)), 0, gain);
        }
        return Normalize(x, 1);
    }

    /// <summary>A small mechanical click: a snap of noise plus a short metallic ring.</summary>
    private static float[] Click(float hz, uint seed, float tau = 0.012f)
    {
        var x = Silence(0.12f);
        Add(x, Crack(0.03f, 0.0025f, 2500, seed), 0, 0.6f);
        Add(x, Ring(0.12f, tau, (hz, 1f), (hz * 1.63f, 0.6f), (hz * 2.71f, 0.35f)), 0, 0.8f);
        return x;
    }

    // ---- guns ----

    private static float[] ShotPistol()
    {
        var x = Silence(0.5f);
        Add(x, Crack(0.1f, 0.006f, 1500, 101), 0, 1f);
        Add(x, Body(0.3f, 0.035f, 2500, 102), 0, 0.7f);
        Add(x, Thump(0.2f, 220, 70, 0.03f), 0, 0.6f);
        Add(x, Body(0.48f, 0.08f, 900, 103, 0.01f), 0.01f, 0.2f); // short room tail
        return Finish(x, 0.95f, drive: 2.5f);
    }

    private static float[] ShotRifle()
    {
        var x = Silence(0.9f);
        Add(x, Crack(0.12f, 0.008f, 1200, 111), 0, 1f);
        Add(x, Body(0.4f, 0.06f, 1800, 112), 0, 0.8f);
        Add(x, Thump(0.6f, 150, 45, 0.09f), 0, 1f);
        Add(x, Body(0.88f, 0.16f, 500, 113, 0.015f), 0.015f, 0.35f);
        return Finish(x, 0.97f, drive: 3f, fadeOut: 0.05f);
    }

    private static float[] ShotSmg()
    {
        var x = Silence(0.25f);
        Add(x, Crack(0.06f, 0.004f, 2500, 121), 0, 1f);
        Add(x, Body(0.15f, 0.018f, 3500, 122), 0, 0.5f);
        Add(x, Thump(0.1f, 300, 120, 0.012f), 0, 0.35f);
        Add(x, Body(0.24f, 0.035f, 1200, 123, 0.005f), 0.005f, 0.12f);
        return Finish(x, 0.85f, drive: 2f);
    }

    private static float[] ShotShotgun()
    {
        var x = Silence(1.1f);
        // A shotgun is a wide-band blast rather than a sharp snap, so its noise stays broad and lasts longer.
        Add(x, Normalize(Decay(HighPass(LowPass(Noise(0.4f, 131), 5000), 150), 0.05f, 0.002f), 1), 0, 1f);
        Add(x, Body(0.6f, 0.12f, 1500, 132), 0, 0.8f);
        Add(x, Thump(0.6f, 110, 40, 0.12f), 0, 0.9f);
        Add(x, Body(1.08f, 0.28f, 600, 133, 0.02f), 0.02f, 0.4f);
        return Finish(x, 0.97f, drive: 3f, fadeOut: 0.08f);
    }

    private static float[] ShotSniper()
    {
        var x = Silence(1.8f);
        Add(x, Crack(0.25f, 0.018f, 1000, 141), 0, 1f);
        Add(x, Body(0.5f, 0.08f, 2000, 142), 0, 0.8f);
        Add(x, Thump(0.8f, 120, 35, 0.15f), 0, 1f);
        Echo(x, 0.32f, 0.45f, 3, 1500); // the shot coming back off the far end of the range
        Add(x, Body(1.75f, 0.35f, 400, 143, 0.03f), 0.02f, 0.25f);
        return Finish(x, 0.98f, drive: 3f, fadeOut: 0.1f);
    }

    private static float[] DryFire()
    {
        // Trigger, then the hammer landing on nothing: two tiny clicks, the second a little louder.
        var x = Silence(0.12f);
        Add(x, Click(3200, 151, 0.005f), 0.004f, 0.5f);
        Add(x, Click(2600, 152, 0.007f), 0.03f, 1f);
        return Finish(x, 0.7f, drive: 1f, fadeIn: 0.002f, fadeOut: 0.01f);
    }

    private static float[] Reload()
    {
        var x = Silence(1.05f);
        // Magazine out: a dull, low clunk.
        Add(x, Ring(0.15f, 0.02f, (700, 1f), (1150, 0.6f), (1900, 0.3f)), 0.05f, 0.55f);
        Add(x, Body(0.05f, 0.006f, 2500, 161), 0.05f, 0.25f);
        // Magazine in: sharper and louder, seated with a push.
        Add(x, Click(1300, 162, 0.015f), 0.45f, 0.8f);
        Add(x, Thump(0.06f, 180, 120, 0.015f), 0.45f, 0.3f);
        // Slide: a quick pull then the heavy clack forward.
        Add(x, Click(2500, 163, 0.006f), 0.78f, 0.35f);
        Add(x, Click(900, 164, 0.03f), 0.84f, 1f);
        Add(x, Crack(0.05f, 0.004f, 1500, 165), 0.84f, 0.4f);
        return Finish(x, 0.9f, drive: 1.5f);
    }

    private static float[] WeaponSwitch()
    {
        var x = Silence(0.45f);
        // Cloth: banded noise whose level flutters, rising and falling over a quarter second.
        var flutter = Normalize(LowPass(Noise(0.3f, 171), 40), 1);
        var cloth = Band(Noise(0.3f, 172), 700, 3500);
        for (int i = 0; i < cloth.Length; i++)
        {
            float t = i / (float)Rate;
            cloth[i] *= MathF.Sin(MathF.PI * t / 0.3f) * (0.6f + 0.4f * flutter[i]);
        }
        Add(x, Normalize(cloth, 1), 0.005f, 0.45f);
        // Metal: a few small ticks as the gun settles.
        var rng = new Rng(173);
        for (int k = 0; k < 4; k++)
        {
            float hz = rng.Range(2800, 4500);
            Add(x, Ring(0.06f, 0.008f, (hz, 1f), (hz * 1.41f, 0.5f)), 0.14f + 0.055f * k + rng.Range(0, 0.02f), 0.9f - 0.15f * k);
        }
        return Finish(x, 0.8f, drive: 1f);
    }

    // ---- feedback ----

    private static float[] HitMarker()
    {
        // A crisp high tick over a short low thunk: unlike any shot, impact or cue, so the ear learns it means "hit".
        var x = Silence(0.12f);
        Add(x, Crack(0.04f, 0.002f, 4000, 181), 0, 0.5f);
        Add(x, Decay(Tone(Wave.Sine, 0.06f, 3000), 0.016f), 0, 1f);
        Add(x, Decay(Tone(Wave.Sine, 0.06f, 4500), 0.008f), 0, 0.4f);
        Add(x, Thump(0.1f, 210, 140, 0.02f), 0.004f, 0.6f);
        return Finish(x, 0.75f, drive: 1.2f, fadeIn: 0.002f, fadeOut: 0.015f);
    }

    private static float[] CueHead()
    {
        // A high bell: G6 with bell-like partials (2.76× is the classic bell overtone) for a bright, clean ding.
        var x = Silence(0.7f);
        Add(x, Ring(0.7f, 0.16f, (1568, 1f), (3136, 0.5f), (4328, 0.45f), (5600, 0.3f)), 0, 1f);
        Add(x, Crack(0.02f, 0.002f, 5000, 191), 0, 0.25f);
        return Finish(x, 0.9f, drive: 1f, fadeOut: 0.05f);
    }

    private static float[] CueBody()
    {
        // Low, short and filtered: the same idea as the head ding, but muffled like a hit on something soft.
        var x = Silence(0.4f);
        Add(x, Ring(0.4f, 0.09f, (262, 1f), (524, 0.25f), (700, 0.1f)), 0, 1f);
        Add(x, Thump(0.1f, 160, 90, 0.02f), 0, 0.8f);
        Add(x, Body(0.05f, 0.01f, 800, 201), 0, 0.4f);
        LowPass(x, 1500);
        return Finish(x, 0.85f, drive: 1f, fadeOut: 0.04f);
    }

    /// <summary>A soft brass-like note: triangle for body, sine to round it, a touch of octave for shine.</summary>
    private static float[] Note(float hz, float seconds, float release = 0.05f, float vibrato = 0)
    {
        // Vibrato fades in after a moment, as a player would add it to a held note.
        float HzAt(float t) => hz * (1 + vibrato * MathF.Min(1, t / 0.3f) * MathF.Sin(2 * MathF.PI * 5.5f * t));
        var x = Osc(Wave.Triangle, seconds, HzAt);
        Add(x, Osc(Wave.Sine, seconds, HzAt), 0, 0.5f);
        Add(x, Osc(Wave.Sine, seconds, t => 2 * HzAt(t)), 0, 0.12f);
        return Adsr(x, 0.012f, 0.06f, 0.75f, release);
    }

    private static float[] Victory()
    {
        // A C-major arpeggio climbing from the G below, a hit on the top C, a pickup, then the top C held over the chord.
        const float G4 = 392f, C5 = 523.25f, E5 = 659.26f, G5 = 783.99f, C6 = 1046.5f;
        var x = Silence(2.25f);
        Add(x, Note(G4, 0.13f), 0.00f);
        Add(x, Note(C5, 0.13f), 0.14f);
        Add(x, Note(E5, 0.13f), 0.28f);
        Add(x, Note(G5, 0.13f), 0.42f);
        Add(x, Note(C6, 0.30f), 0.56f);
        Add(x, Note(G5, 0.13f), 0.90f);
        Add(x, Note(C6, 1.15f, release: 0.4f, vibrato: 0.006f), 1.05f);
        Add(x, Note(E5, 1.1f, release: 0.4f), 1.07f, 0.22f);
        Add(x, Note(G5, 1.1f, release: 0.4f), 1.07f, 0.22f);
        return Finish(x, 0.9f, drive: 1f, fadeOut: 0.05f);
    }

    private static float[] Defeat()
    {
        // Slow steps down a C-minor line, ending on a long, drooping, wobbling low C.
        const float G4 = 392f, Eb4 = 311.13f, D4 = 293.66f, C4 = 261.63f;
        var x = Silence(2.4f);
        Add(x, Note(G4, 0.38f, release: 0.1f), 0.00f);
        Add(x, Note(Eb4, 0.38f, release: 0.1f), 0.42f);
        Add(x, Note(D4, 0.38f, release: 0.1f), 0.84f);
        var last = Osc(Wave.Triangle, 1.1f, t => C4 * (1 + 0.02f * MathF.Sin(2 * MathF.PI * 4f * t)) * (1 - 0.06f * MathF.Max(0, t - 0.6f)));
        Add(last, Decay(Tone(Wave.Sine, 1.1f, C4 / 2), 0.6f), 0, 0.25f);
        Add(x, Adsr(last, 0.02f, 0.1f, 0.8f, 0.5f), 1.26f);
        LowPass(x, 1500); // muffled, like a muted horn
        return Finish(x, 0.85f, drive: 1f, fadeOut: 0.05f);
    }

    private static float[] Thrower()
    {
        var x = Silence(0.8f);
        // Launch: a soft mechanical thunk.
        Add(x, Thump(0.12f, 140, 60, 0.03f), 0, 0.5f);
        Add(x, Crack(0.03f, 0.003f, 2000, 211), 0, 0.3f);
        // Whoosh: a dull layer swelling over most of the clip and a brighter one peaking as it passes.
        var dull = Band(Noise(0.75f, 212), 150, 600);
        Shape(dull, t => MathF.Pow(MathF.Sin(MathF.PI * t / 0.75f), 2));
        var bright = Band(Noise(0.75f, 213), 800, 3000);
        Shape(bright, t => MathF.Exp(-MathF.Pow((t - 0.33f) / 0.1f, 2)));
        Add(x, Normalize(dull, 1), 0.03f, 0.7f);
        Add(x, Normalize(bright, 1), 0.03f, 0.5f);
        return Finish(x, 0.8f, drive: 1.2f, fadeOut: 0.04f);
    }

    private static float[] Cactus()
    {
        var x = Silence(0.9f);
        // Wooden knock.
        Add(x, Ring(0.2f, 0.025f, (320, 1f), (710, 0.6f), (1260, 0.35f)), 0, 0.7f);
        Add(x, Body(0.03f, 0.004f, 3000, 221), 0, 0.3f);
        // Boing: a pitch that wobbles fast and settles, like a plank sprung on a spring.
        var boing = Osc(Wave.Triangle, 0.85f, t => 190 * (1 + 0.35f * MathF.Exp(-t / 0.25f) * MathF.Sin(2 * MathF.PI * 9 * t)) * (1 - 0.15f * t));
        Add(x, LowPass(Decay(boing, 0.3f, 0.005f), 2500), 0.01f, 0.8f);
        // Creak: a slow, slowing pulse train through a band, like a dry hinge.
        var creak = Band(Sweep(Wave.Saw, 0.6f, 55, 32), 600, 2500);
        Shape(creak, t => MathF.Pow(MathF.Sin(MathF.PI * t / 0.6f), 2));
        Add(x, Normalize(creak, 1), 0.25f, 0.35f);
        return Finish(x, 0.85f, drive: 1.2f, fadeOut: 0.05f);
    }

    private static float[] Blip(float hz) =>
        Finish(Adsr(Tone(Wave.Sine, 0.12f, hz), 0.005f, 0.03f, 0.5f, 0.06f), 0.55f, drive: 0, fadeOut: 0.03f);

    /// <summary>A walker comes: two quick rising notes, a heads-up that is not a hit's.</summary>
    private static float[] WalkerComing()
    {
        var x = Silence(0.32f);
        Add(x, Adsr(Tone(Wave.Triangle, 0.1f, 587), 0.004f, 0.03f, 0.6f, 0.05f), 0, 0.8f);
        Add(x, Adsr(Tone(Wave.Triangle, 0.16f, 880), 0.004f, 0.04f, 0.6f, 0.09f), 0.11f, 0.8f);
        return Finish(x, 0.5f, drive: 0, fadeOut: 0.04f);
    }

    // ---- world ----

    private static float[] GlassBreak()
    {
        var x = Silence(0.95f);
        Add(x, Crack(0.06f, 0.006f, 2500, 231), 0, 0.8f);
        Add(x, Normalize(Decay(HighPass(HighPass(Noise(0.9f, 232), 3000), 3000), 0.12f), 1), 0, 0.45f);
        // Tinkles: shards ringing high and briefly, crowded at the start and thinning out.
        var rng = new Rng(233);
        for (int k = 0; k < 28; k++)
        {
            float r = rng.Next();
            float at = 0.005f + 0.6f * r * r;
            float hz = rng.Range(2500, 7500);
            var shard = Ring(0.12f, rng.Range(0.015f, 0.05f), (hz, 1f), (hz * 1.52f, 0.5f), (hz * 2.3f, 0.25f));
            Add(x, shard, at, rng.Range(0.2f, 0.6f) * (1 - 0.8f * r));
        }
        return Finish(x, 0.9f, drive: 1.5f, fadeOut: 0.05f);
    }

    private static float[] PlateBreak()
    {
        // Fired clay: a dull crack, no long ring, and a scatter of small fragments.
        var x = Silence(0.6f);
        Add(x, LowPass(Crack(0.05f, 0.004f, 800, 241), 3000), 0, 1f);
        Add(x, Body(0.2f, 0.03f, 1500, 242), 0, 0.6f);
        Add(x, Thump(0.1f, 180, 120, 0.02f), 0, 0.4f);
        var rng = new Rng(243);
        for (int k = 0; k < 10; k++)
        {
            float hz = rng.Range(900, 1800);
            float at = rng.Range(0.03f, 0.35f);
            float gain = rng.Range(0.25f, 0.45f) * (1 - at);
            Add(x, Ring(0.06f, 0.008f, (hz, 1f), (hz * 1.7f, 0.4f)), at, gain);
            Add(x, Body(0.03f, 0.004f, 2000, 244 + (uint)k), at, gain * 0.6f);
        }
        return Finish(x, 0.9f, drive: 2f, fadeOut: 0.04f);
    }

    private static float[] WoodBreak()
    {
        // A crate giving way: a thud, the boards' hollow resonance and a crunch of splintering.
        var x = Silence(0.6f);
        Add(x, Thump(0.15f, 120, 70, 0.04f), 0, 0.6f);
        Add(x, Ring(0.3f, 0.05f, (190, 1f), (410, 0.6f), (640, 0.4f)), 0, 0.7f);
        var rng = new Rng(251);
        for (int k = 0; k < 25; k++)
        {
            float r = rng.Next();
            float at = 0.3f * r * r;
            var splinter = HighPass(Body(0.03f, rng.Range(0.003f, 0.01f), 1800, 252 + (uint)k), 200);
            Add(x, splinter, at, rng.Range(0.3f, 0.9f) * (1 - r * 0.6f));
        }
        // A few pieces landing afterwards.
        for (int k = 0; k < 3; k++)
        {
            float hz = rng.Range(350, 700);
            Add(x, Ring(0.08f, 0.012f, (hz, 1f), (hz * 2.2f, 0.5f)), 0.33f + 0.05f * k + rng.Range(0, 0.03f), 0.3f - 0.07f * k);
        }
        return Finish(x, 0.92f, drive: 2f, fadeOut: 0.05f);
    }

    private static float[] Explosion()
    {
        var x = Silence(1.9f);
        Add(x, Normalize(Decay(LowPass(Noise(0.3f, 261), 4000), 0.04f, 0.003f), 1), 0, 0.8f);
        Add(x, Thump(1.2f, 80, 28, 0.4f), 0, 1f);
        Add(x, Body(1.85f, 0.45f, 350, 262, 0.01f), 0, 1f);
        // Rumble: very low noise that swells and ebbs, its level wandering so it rolls rather than hisses.
        var wander = Normalize(LowPass(Noise(1.85f, 263), 6), 1);
        var rumble = LowPass(LowPass(Noise(1.85f, 264), 120), 120);
        for (int i = 0; i < rumble.Length; i++)
        {
            float t = i / (float)Rate;
            rumble[i] *= (1 - MathF.Exp(-t / 0.05f)) * MathF.Exp(-t / 0.5f) * (0.6f + 0.4f * wander[i]);
        }
        Add(x, Normalize(rumble, 1), 0, 0.8f);
        // Debris pattering down.
        var rng = new Rng(265);
        for (int k = 0; k < 8; k++)
            Add(x, Body(0.04f, 0.008f, 1500, 266 + (uint)k, 0.003f), rng.Range(0.2f, 1.0f), rng.Range(0.08f, 0.18f));
        return Finish(x, 0.98f, drive: 2.5f, fadeOut: 0.15f);
    }

    private static float[] Pain()
    {
        // A short "uh": a low buzzing voice, darkened, over a body thud.
        var x = Silence(0.35f);
        var voice = Band(Sweep(Wave.Saw, 0.3f, 150, 105), 120, 900);
        Add(x, Normalize(Adsr(voice, 0.02f, 0.08f, 0.6f, 0.15f), 1), 0.005f, 0.8f);
        Add(x, Thump(0.12f, 110, 60, 0.03f), 0, 0.7f);
        Add(x, Body(0.05f, 0.01f, 600, 271), 0, 0.4f);
        return Finish(x, 0.85f, drive: 1.5f, fadeOut: 0.03f);
    }

    private static float[] Death()
    {
        // A long groan sliding down and darkening, two slightly detuned voices for roughness.
        var x = Silence(1.5f);
        float HzAt(float t) => 170 * MathF.Pow(0.45f, t / 1.4f) * (1 + 0.03f * MathF.Min(1, t) * MathF.Sin(2 * MathF.PI * 5 * t));
        var voice = Osc(Wave.Saw, 1.45f, HzAt);
        Add(voice, Osc(Wave.Saw, 1.45f, t => 1.01f * HzAt(t)), 0, 0.7f);
        HighPass(LowPass(LowPass(voice, 1400, 300), 1400, 300), 100);
        Add(x, Normalize(Adsr(voice, 0.06f, 0.2f, 0.75f, 0.6f), 1), 0.01f, 1f);
        return Finish(x, 0.85f, drive: 1.5f, fadeOut: 0.1f);
    }

    private static float[] Footstep()
    {
        var x = Silence(0.22f);
        Add(x, Body(0.2f, 0.03f, 350, 281), 0, 1f);
        Add(x, Thump(0.15f, 90, 55, 0.035f), 0, 0.7f);
        Add(x, Normalize(Decay(Band(Noise(0.08f, 282), 1500, 5000), 0.02f, 0.01f), 1), 0.01f, 0.12f); // grit underfoot
        return Finish(x, 0.6f, drive: 1f, fadeOut: 0.03f);
    }

    private static float[] UiClick()
    {
        var x = Silence(0.06f);
        Add(x, Crack(0.02f, 0.0015f, 3000, 291), 0, 0.5f);
        Add(x, Ring(0.05f, 0.008f, (1500, 1f), (2600, 0.4f)), 0, 1f);
        return Finish(x, 0.6f, drive: 1f, fadeIn: 0.003f, fadeOut: 0.01f);
    }

    private static float[] UiHover() =>
        Finish(Ring(0.05f, 0.006f, (2400, 1f)), 0.52f, drive: 0, fadeIn: 0.003f, fadeOut: 0.01f);
}
