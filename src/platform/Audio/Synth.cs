namespace ShootingRange.Platform.Audio;

/// <summary>Small, deterministic sound-making blocks that the clip library layers into the game's sounds.</summary>
/// <remarks>
/// Every block works on plain float buffers at <see cref="Rate"/>. Generators return a new buffer;
/// envelopes, filters and effects change the buffer they are given and return it, so calls chain.
/// Nothing here reads a clock or shared state: the same calls give the same samples on every run.
/// </remarks>
public static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    public enum Wave { Sine, Square, Saw, Triangle }

    public static int Count(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    public static float[] Silence(float seconds) => new float[Count(seconds)];

    // ---- oscillators ----

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Wave wave, float seconds, float hz) => Osc(wave, seconds, _ => hz);

    /// <summary>A tone gliding from one pitch to another; the glide is exponential so it sounds even to the ear.</summary>
    public static float[] Sweep(Wave wave, float seconds, float fromHz, float toHz)
    {
        float ratio = toHz / fromHz;
        return Osc(wave, seconds, t => fromHz * MathF.Pow(ratio, t / seconds));
    }

    /// <summary>A tone whose pitch follows <paramref name="hzAt"/> (seconds in, hertz out).</summary>
    public static float[] Osc(Wave wave, float seconds, Func<float, float> hzAt)
    {
        var x = new float[Count(seconds)];
        // Accumulate phase instead of computing sin(2πft): a changing f would otherwise jump the phase.
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double step = Math.Clamp(hzAt(i / (float)Rate) / Rate, 0, 0.5);
            x[i] = WaveAt(wave, phase, step);
            phase += step;
            phase -= Math.Floor(phase);
        }
        return x;
    }

    private static float WaveAt(Wave wave, double p, double step) => wave switch
    {
        Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
        // Square and saw have hard edges that alias badly at 22 kHz; PolyBLEP rounds each edge off.
        Wave.Square => (float)((p < 0.5 ? 1 : -1) + Blep(p, step) - Blep((p + 0.5) % 1, step)),
        Wave.Saw => (float)(2 * p - 1 - Blep(p, step)),
        Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        _ => throw new ArgumentOutOfRangeException(nameof(wave)),
    };

    private static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt) { p /= dt; return p + p - p * p - 1; }
        if (p > 1 - dt) { p = (p - 1) / dt; return p * p + p + p + 1; }
        return 0;
    }

    /// <summary>White noise from <paramref name="seed"/>; the same seed always gives the same noise.</summary>
    public static float[] Noise(float seconds, uint seed)
    {
        var rng = new Rng(seed);
        var x = new float[Count(seconds)];
        for (int i = 0; i < x.Length; i++) x[i] = rng.Range(-1f, 1f);
        return x;
    }

    /// <summary>A small seeded generator (xorshift32) so noise and scattered events repeat exactly.</summary>
    public sealed class Rng(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed; // xorshift never leaves zero

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / (float)(1 << 24); // 24 bits fill a float's mantissa exactly
        }

        public float Range(float min, float max) => min + (max - min) * Next();
    }

    // ---- envelopes ----

    /// <summary>Multiplies by a gain curve over time (seconds in).</summary>
    public static float[] Shape(float[] x, Func<float, float> gainAt)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gainAt(i / (float)Rate);
        return x;
    }

    /// <summary>A quick linear rise, then exponential decay with time constant <paramref name="tau"/>: how struck things die away.</summary>
    public static float[] Decay(float[] x, float tau, float attack = 0.001f) =>
        Shape(x, t => t < attack ? t / attack : MathF.Exp(-(t - attack) / tau));

    /// <summary>Attack, decay to a sustain level, hold, and release over the buffer's last <paramref name="release"/> seconds.</summary>
    public static float[] Adsr(float[] x, float attack, float decay, float sustain, float release)
    {
        float length = x.Length / (float)Rate;
        float releaseAt = Math.Max(0, length - release);
        return Shape(x, t =>
        {
            float level = t < attack ? t / attack
                : t < attack + decay ? 1 - (1 - sustain) * (t - attack) / decay
                : sustain;
            return t < releaseAt ? level : level * Math.Max(0, (length - t) / release);
        });
    }

    /// <summary>Raised-cosine fades at both ends, so a clip never starts or stops with a click.</summary>
    public static float[] Fade(float[] x, float fadeIn, float fadeOut)
    {
        int n = Count(fadeIn), m = Count(fadeOut);
        for (int i = 0; i < n && i < x.Length; i++) x[i] *= Smooth(i / (float)n);
        for (int i = 0; i < m && i < x.Length; i++) x[x.Length - 1 - i] *= Smooth(i / (float)m);
        return x;
    }

    private static float Smooth(float u) => 0.5f - 0.5f * MathF.Cos(MathF.PI * u);

    // ---- filters ----

    /// <summary>One-pole low-pass; the cutoff may glide (exponentially) from one value to another across the buffer.</summary>
    public static float[] LowPass(float[] x, float fromHz, float? toHz = null)
    {
        float y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y += Coefficient(Cutoff(i, x.Length, fromHz, toHz)) * (x[i] - y);
            x[i] = y;
        }
        return x;
    }

    /// <summary>One-pole high-pass: the input minus its low-passed self.</summary>
    public static float[] HighPass(float[] x, float fromHz, float? toHz = null)
    {
        float y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y += Coefficient(Cutoff(i, x.Length, fromHz, toHz)) * (x[i] - y);
            x[i] -= y;
        }
        return x;
    }

    /// <summary>A rough band: high-pass then low-pass, each applied twice for a steeper edge.</summary>
    public static float[] Band(float[] x, float lowHz, float highHz) =>
        LowPass(LowPass(HighPass(HighPass(x, lowHz), lowHz), highHz), highHz);

    private static float Cutoff(int i, int n, float from, float? to) =>
        to is { } end && n > 1 ? from * MathF.Pow(end / from, i / (float)(n - 1)) : from;

    private static float Coefficient(float hz) => 1 - MathF.Exp(-2 * MathF.PI * Math.Clamp(hz, 1f, Rate / 2f) / Rate);

    // ---- mixing ----

    /// <summary>Adds <paramref name="source"/> into <paramref name="into"/> starting at <paramref name="at"/> seconds; whatever runs past the end is dropped.</summary>
    public static float[] Add(float[] into, float[] source, float at = 0, float gain = 1)
    {
        int start = Count(at);
        for (int i = 0; i < source.Length && start + i < into.Length; i++) into[start + i] += source[i] * gain;
        return into;
    }

    public static float[] Scale(float[] x, float gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
        return x;
    }

    /// <summary>Fading repeats, each duller than the last, as a sound comes back off distant walls.</summary>
    public static float[] Echo(float[] x, float delay, float feedback, int repeats, float lowPassHz)
    {
        var wet = (float[])x.Clone();
        float gain = 1;
        for (int k = 1; k <= repeats; k++)
        {
            LowPass(wet, lowPassHz);
            gain *= feedback;
            Add(x, wet, delay * k, gain);
        }
        return x;
    }

    public static float Peak(float[] x)
    {
        float peak = 0;
        foreach (float v in x) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    public static float[] Normalize(float[] x, float peak)
    {
        float current = Peak(x);
        return current > 0 ? Scale(x, peak / current) : x;
    }

    /// <summary>
    /// Makes a buffer ready to play: strips rumble below hearing, squashes peaks with tanh
    /// (higher <paramref name="drive"/> is louder and grittier), fades the ends and scales so the
    /// loudest sample is <paramref name="peak"/>. Nothing can leave ±1 afterwards.
    /// </summary>
    public static float[] Finish(float[] x, float peak, float drive = 1, float fadeIn = 0.004f, float fadeOut = 0.02f)
    {
        HighPass(x, 20);
        Normalize(x, 1);
        if (drive > 0)
            for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(drive * x[i]);
        Fade(x, fadeIn, fadeOut);
        return Normalize(x, Math.Clamp(peak, 0, 1));
    }
}
