using ShootingRange.Desktop.Window;

namespace ShootingRange.Tests.Desktop;

/// <summary>The limiter over the window's mix: a pile-up is turned down under the ceiling, a single sound passes as it is.</summary>
public class LimiterTests
{
    private static float[] Sine(int frames, float amplitude, int from = 0)
    {
        var x = new float[frames * 2];
        for (int f = 0; f < frames; f++)
            x[2 * f] = x[2 * f + 1] = amplitude * MathF.Sin(2 * MathF.PI * 440 * (from + f) / 48000f);
        return x;
    }

    [Fact]
    public void A_sound_under_the_ceiling_passes_untouched()
    {
        var x = Sine(4800, 0.9f);
        var y = (float[])x.Clone();
        Assert.Equal(1f, RaylibAudio.Limit(y, 2, 1f));
        Assert.Equal(x, y);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(3f)]
    [InlineData(40f)]
    public void A_pile_up_never_passes_the_ceiling_and_the_level_comes_back_after_it(float amplitude)
    {
        // Buffer by buffer, as the sound thread hands them over: the pile-up, then a quiet sound after it.
        float gain = 1, loudest = 0;
        for (int b = 0; b < 20; b++)
        {
            var buffer = Sine(480, amplitude, b * 480);
            gain = RaylibAudio.Limit(buffer, 2, gain);
            loudest = Math.Max(loudest, buffer.Max(Math.Abs));
        }
        Assert.True(loudest <= RaylibAudio.Ceiling + 1e-6f, $"{loudest} past the ceiling"); // give or take a float's rounding
        Assert.True(loudest > RaylibAudio.Ceiling * 0.95f, $"turned down to {loudest}, more than it needed");
        Assert.True(gain < 1);

        // Half a second of a quiet sound later it is back at its own level.
        for (int b = 0; b < 50; b++) gain = RaylibAudio.Limit(Sine(480, 0.3f, b * 480), 2, gain);
        Assert.True(gain > 0.99f, $"gain {gain} half a second on");
    }

    [Fact]
    public void A_pile_up_in_one_channel_turns_both_down_alike_so_the_sound_keeps_its_place()
    {
        var x = Sine(4800, 2f);
        for (int f = 0; f < 4800; f++) x[2 * f + 1] *= 0.25f;
        RaylibAudio.Limit(x, 2, 1f);
        for (int f = 100; f < 4800; f++)
            if (Math.Abs(x[2 * f]) > 0.1f) Assert.Equal(0.25f, x[2 * f + 1] / x[2 * f], 3);
    }
}
