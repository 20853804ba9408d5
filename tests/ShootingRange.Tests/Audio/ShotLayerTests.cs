using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Kit;

namespace ShootingRange.Tests.Audio;

/// <summary>A shot is heard in three layers, a crack at its front, a body behind it and a tail dying away, each class of gun its own; a hit answers with a tick of its own.</summary>
public class ShotLayerTests
{
    [Theory]
    [InlineData("M1911", "shot-pistol")]
    [InlineData("M4", "shot-rifle")]
    [InlineData("Ak47", "shot-rifle")]
    [InlineData("ShotGun", "shot-shotgun")]
    [InlineData("Kar98", "shot-sniper")]
    [InlineData("Mosin", "shot-sniper")]
    public void A_gun_fires_the_crack_body_and_tail_of_its_class(string model, string clip)
    {
        var (shot, _) = new ShootingRange.Game.GameKitContent().Shot(model);
        Assert.Equal(clip, shot.Name);
        var s = shot.Samples;
        int ms = shot.SampleRate / 1000;
        float peak = Synth.Peak(s);

        // The crack: past half the peak within a few milliseconds (the clip's fade-in takes 4), and the brightest part.
        int onset = Array.FindIndex(s, v => Math.Abs(v) >= peak / 2);
        Assert.True(onset < 6 * ms, $"{clip} takes {onset / (double)ms:F1} ms to reach half its peak");
        double crack = Brightness(s, 0, 8 * ms), tail = Brightness(s, 200 * ms, s.Length);
        Assert.True(crack > 2 * tail, $"{clip}: crack brightness {crack:F2}, tail {tail:F2}");

        // The body: still loud 20 to 60 ms in, no more than 20 dB under the peak.
        Assert.True(Rms(s, 20 * ms, 60 * ms) > peak / 10, $"{clip} has no body: {Loudness.Db(Rms(s, 20 * ms, 60 * ms) / peak):F1} dB");

        // The tail: heard past 0.3 s, and dying: each stretch after that quieter than the one before.
        double early = Rms(s, 250 * ms, 350 * ms), late = Rms(s, s.Length - 100 * ms, s.Length);
        Assert.True(early > peak / 300, $"{clip} has no tail: {Loudness.Db(early / peak):F1} dB at 0.3 s");
        Assert.True(late < early, $"{clip}'s tail does not die away");
    }

    [Fact]
    public void The_hit_tick_is_short_and_both_high_and_low_a_tick_over_a_thunk()
    {
        var clip = new ShootingRange.Game.GameKitContent().Sound(KitSound.HitMarker);
        Assert.True(clip.Length <= 0.15f, $"the hit tick lasts {clip.Length:F2} s");
        double all = Energy(clip.Samples);
        double high = Energy(Synth.HighPass(Synth.HighPass((float[])clip.Samples.Clone(), 2000), 2000));
        double low = Energy(Synth.LowPass(Synth.LowPass((float[])clip.Samples.Clone(), 400), 400));
        Assert.True(high > 0.1 * all && low > 0.1 * all, $"above 2 kHz {high / all:P0}, below 400 Hz {low / all:P0}");
    }

    private static double Energy(float[] s) => s.Sum(v => (double)v * v);

    /// <summary>How much of a stretch's level is in its sample-to-sample change: near 0 for a rumble, past 1 for a hiss.</summary>
    private static double Brightness(float[] s, int from, int to)
    {
        double level = 0, change = 0;
        for (int i = Math.Max(1, from); i < Math.Min(to, s.Length); i++)
        {
            level += s[i] * (double)s[i];
            double d = s[i] - s[i - 1];
            change += d * d;
        }
        return level > 0 ? Math.Sqrt(change / level) : 0;
    }

    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        int n = 0;
        for (int i = Math.Max(0, from); i < Math.Min(to, s.Length); i++, n++) sum += s[i] * (double)s[i];
        return n > 0 ? Math.Sqrt(sum / n) : 0;
    }
}
