using ShootingRange.Desktop.Window;

namespace ShootingRange.Tests.Desktop;

/// <summary>The limiter over the window's mix: a pile-up is turned down under the ceiling in time, a single sound passes as it is.</summary>
public class LimiterTests
{
    private const int Buffer = 480;

    private static float[] Sine(int frames, float amplitude, int from = 0)
    {
        var x = new float[frames * 2];
        for (int f = 0; f < frames; f++)
            x[2 * f] = x[2 * f + 1] = amplitude * MathF.Sin(2 * MathF.PI * 440 * (from + f) / 48000f);
        return x;
    }

    /// <summary>Feeds buffers of a sound, as the sound thread hands them over, and returns what comes out.</summary>
    private static float[] Run(MixLimiter limiter, float[] sound)
    {
        var output = (float[])sound.Clone();
        for (int at = 0; at < output.Length; at += Buffer * 2)
            limiter.Process(output.AsSpan(at, Math.Min(Buffer * 2, output.Length - at)));
        return output;
    }

    [Fact]
    public void A_sound_under_the_ceiling_passes_unchanged_only_held_back()
    {
        var sound = Sine(4800, 0.9f);
        var limiter = new MixLimiter(2);
        var heard = Run(limiter, sound);
        Assert.Equal(sound.AsSpan(0, sound.Length - 2 * MixLimiter.Lookahead).ToArray(), heard.AsSpan(2 * MixLimiter.Lookahead).ToArray());
        Assert.Equal(1f, limiter.Gain);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(3f)]
    [InlineData(40f)]
    public void A_sudden_pile_up_is_turned_down_under_the_ceiling_without_flattening_and_the_level_comes_back(float amplitude)
    {
        // Quiet, then all at once a pile-up, then quiet again.
        var sound = new float[2 * 48000];
        Sine(4800, 0.3f).CopyTo(sound, 0);
        Sine(9600, amplitude, 4800).CopyTo(sound, 9600);
        Sine(33600, 0.3f, 14400).CopyTo(sound, 28800);
        var limiter = new MixLimiter(2);
        var heard = Run(limiter, sound);

        float loudest = heard.Max(Math.Abs);
        Assert.True(loudest <= MixLimiter.Ceiling, $"{loudest} past the ceiling");
        Assert.True(loudest > MixLimiter.Ceiling * 0.9f, $"turned down to {loudest}, more than it needed");
        // Turned down, not clipped: no two neighbouring samples sit together at the ceiling.
        int flat = 0;
        for (int i = 2; i < heard.Length; i += 2)
            if (Math.Abs(heard[i]) >= MixLimiter.Ceiling * 0.9999f && Math.Abs(heard[i - 2]) >= MixLimiter.Ceiling * 0.9999f) flat++;
        Assert.Equal(0, flat);
        // Half a second of the quiet sound later it is back at its own level.
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} half a second on");
    }

    [Fact]
    public void A_pile_up_in_one_channel_turns_both_down_alike_so_the_sound_keeps_its_place()
    {
        var sound = Sine(4800, 2f);
        for (int f = 0; f < 4800; f++) sound[2 * f + 1] *= 0.25f;
        var heard = Run(new MixLimiter(2), sound);
        for (int f = 200; f < 4800; f++)
            if (Math.Abs(heard[2 * f]) > 0.1f) Assert.Equal(0.25f, heard[2 * f + 1] / heard[2 * f], 3);
    }
}
