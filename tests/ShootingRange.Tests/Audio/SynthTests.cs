/*
 * Checks the synthesis building blocks by measuring the arrays they return: noise, tones, filters,
 * the finishing step and envelopes. Most limits are tolerances on counted or averaged values, so
 * they pin down audible behaviour and not exact samples.
 */
using ShootingRange.Platform.Audio;

namespace ShootingRange.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void Noise_repeats_for_a_seed_differs_between_seeds_and_stays_in_range()
    {
        // Two calls with seed 7 must match sample for sample, which repeatable clips depend on.
        float[] a = Synth.Noise(0.5f, 7), b = Synth.Noise(0.5f, 7), c = Synth.Noise(0.5f, 8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(a.Average(), -0.02, 0.02); // centred, no drift
        Assert.Equal(Synth.Noise(0.01f, 0), Synth.Noise(0.01f, 0)); // seed 0 is usable too
        Assert.Contains(Synth.Noise(0.01f, 0), v => v != 0);
    }

    [Theory]
    [InlineData(nameof(Synth.Wave.Sine))]
    [InlineData(nameof(Synth.Wave.Square))]
    [InlineData(nameof(Synth.Wave.Saw))]
    [InlineData(nameof(Synth.Wave.Triangle))]
    public void Each_wave_has_the_pitch_it_was_asked_for(string wave)
    {
        // One second at 441 Hz is 441 cycles, so about 882 sign changes whatever the shape.
        float[] x = Synth.Tone(Enum.Parse<Synth.Wave>(wave), 1f, 441);
        int crossings = 0;
        for (int i = 1; i < x.Length; i++)
            if (x[i - 1] < 0 != x[i] < 0) crossings++;
        // Allows six crossings either side of 882, for the phase at the ends and samples that fall
        // on zero.
        Assert.InRange(crossings, 876, 888);
        Assert.InRange(x.Max(Math.Abs), 0.9f, 1.2f); // PolyBLEP may overshoot square and saw edges slightly
    }

    [Theory]
    [InlineData(900, 200, 4000)]
    [InlineData(3000, 500, 9000)]
    [InlineData(150, 30, 1500)]
    public void Low_pass_keeps_the_tone_below_its_cutoff_and_high_pass_the_one_above(float cutoff, float lowHz, float highHz)
    {
        // Filters are judged by ratio: the tone on the passing side must keep over twice the RMS
        // of the other, about 6 dB.
        Assert.True(Rms(Synth.LowPass(Tone(lowHz), cutoff)) > 2 * Rms(Synth.LowPass(Tone(highHz), cutoff)));
        Assert.True(Rms(Synth.HighPass(Tone(highHz), cutoff)) > 2 * Rms(Synth.HighPass(Tone(lowHz), cutoff)));

        static float[] Tone(float hz) => Synth.Tone(Synth.Wave.Sine, 0.5f, hz);
    }

    /// <summary>
    /// The levels cover normal, far too loud, inverted and almost silent input; all must end at the
    /// asked peak.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, 1f)]
    [InlineData(1000f, 0.9f, 3f)]
    [InlineData(-50f, 1f, 0f)]
    [InlineData(1e-6f, 0.5f, 2f)]
    public void Finish_scales_to_the_asked_peak_and_never_leaves_the_unit_range(float level, float peak, float drive)
    {
        var x = Synth.Scale(Synth.Add(Synth.Noise(0.3f, 3), Synth.Tone(Synth.Wave.Square, 0.3f, 60)), level);
        // The result is not assigned because Finish changes the array in place.
        Synth.Finish(x, peak, drive);
        Assert.All(x, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f));
        Assert.Equal(peak, x.Max(Math.Abs), 3);
        Assert.Equal(0f, x[0]);
        Assert.Equal(0f, x[^1]);
    }

    [Fact]
    public void Finish_leaves_silence_silent()
    {
        // Silence has a peak of 0, so scaling it up to 0.9 by division would give NaN; it must
        // stay 0.
        var x = Synth.Finish(Synth.Silence(0.1f), 0.9f);
        Assert.All(x, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Envelopes_start_at_zero_and_decay_or_release_to_near_zero()
    {
        // A constant input of 1 makes the output equal to the envelope itself.
        float[] Ones() => Enumerable.Repeat(1f, Synth.Count(1f)).ToArray();
        var decayed = Synth.Decay(Ones(), 0.1f);
        var adsr = Synth.Adsr(Ones(), 0.05f, 0.1f, 0.5f, 0.2f);

        Assert.Equal(0f, decayed[0]);
        Assert.True(decayed[^1] < 0.001f);
        Assert.Equal(0f, adsr[0]);
        // At 0.5 s the attack and decay are over (0.05 + 0.1 = 0.15 s) and the 0.2 s release has
        // not begun.
        Assert.Equal(0.5f, adsr[Synth.Count(0.5f)], 3); // holding at the sustain level
        Assert.True(adsr[^1] < 0.01f);
    }

    /// <summary>
    /// Squares are taken in double to limit rounding error over many samples.
    /// </summary>
    private static double Rms(float[] x) => Math.Sqrt(x.Average(v => (double)v * v));
}
