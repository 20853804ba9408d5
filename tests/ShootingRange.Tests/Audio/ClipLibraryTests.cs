/*
 * Tests the clips of ClipLibrary by measuring their samples instead of comparing them with stored
 * recordings. One table of expected names and lengths drives the checks, and AllNames feeds the
 * library's own names to the tests that run once per clip. Other tests cover caching, fetching
 * from several threads and unknown names. The remaining ones compare how clips sound, using three
 * helpers that turn samples into numbers: CentroidHz for brightness, Pitch for melody direction
 * and RingTime for the length of a tail.
 */
using ShootingRange.Platform.Audio;

namespace ShootingRange.Tests.Audio;

public class ClipLibraryTests
{
    // Every clip the game expects, with the range its length must fall in (seconds).
    private static readonly Dictionary<string, (float Min, float Max)> Lengths = new()
    {
        ["shot-pistol"] = (0.2f, 1.0f),
        ["shot-rifle"] = (0.4f, 1.5f),
        ["shot-smg"] = (0.1f, 0.5f),
        ["shot-shotgun"] = (0.5f, 2.0f),
        ["shot-sniper"] = (1.0f, 2.0f),
        ["dry-fire"] = (0.03f, 0.25f),
        ["reload"] = (0.7f, 1.4f),
        ["weapon-switch"] = (0.15f, 0.8f),
        ["hit-marker"] = (0.02f, 0.2f),
        ["cue-head"] = (0.2f, 1.0f),
        ["cue-body"] = (0.1f, 0.8f),
        ["victory"] = (1.5f, 2.6f),
        ["defeat"] = (1.5f, 2.6f),
        ["thrower"] = (0.3f, 1.5f),
        ["cactus"] = (0.3f, 1.5f),
        ["cue-0"] = (0.03f, 0.3f),
        ["cue-4"] = (0.03f, 0.3f),
        ["cue-5"] = (0.03f, 0.3f),
        ["glass-break"] = (0.3f, 1.5f),
        ["plate-break"] = (0.2f, 1.2f),
        ["wood-break"] = (0.2f, 1.2f),
        ["explosion"] = (1.0f, 2.0f),
        ["pain"] = (0.1f, 0.6f),
        ["death"] = (0.6f, 2.0f),
        ["footstep"] = (0.05f, 0.4f),
        ["ui-click"] = (0.02f, 0.15f),
        ["ui-hover"] = (0.01f, 0.1f),
        ["impact-concrete"] = (0.1f, 0.5f),
        ["impact-brick"] = (0.1f, 0.5f),
        ["impact-wood"] = (0.1f, 0.5f),
        ["impact-sand"] = (0.1f, 0.6f),
        ["impact-metal"] = (0.3f, 1.0f),
        ["impact-glass"] = (0.1f, 0.6f),
        ["impact-figure"] = (0.1f, 0.4f),
        ["impact-default"] = (0.1f, 0.4f),
        ["figure-fall"] = (0.3f, 0.8f),
        ["walker-coming"] = (0.15f, 0.6f),
    };

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (string name in ClipLibrary.Names) data.Add(name);
        return data;
    }

    [Fact]
    public void The_library_has_exactly_the_clips_the_game_asks_for()
    {
        // Sorting both sides makes the enumeration order irrelevant. A clip added to the library
        // needs an entry in Lengths too, or this fails and the length lookup in the next test
        // throws.
        Assert.Equal(Lengths.Keys.Order(StringComparer.Ordinal), ClipLibrary.Names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_in_range_loud_enough_and_starts_and_ends_without_a_click(string name)
    {
        var clip = ClipLibrary.Get(name);
        float[] s = clip.Samples;
        // Samples per millisecond, rounded down by integer division: a rate of 44100 would give
        // 44.
        int ms = clip.SampleRate / 1000;

        Assert.Equal(name, clip.Name);
        Assert.NotEmpty(s);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f, $"sample {v} in {name}"));
        // The lower bound catches a clip that is nearly silent, which the limit of 1 on each
        // sample would let through.
        Assert.InRange(s.Max(Math.Abs), 0.5f, 1f);
        var (min, max) = Lengths[name];
        Assert.InRange(clip.Length, min, max);

        // It fades in and out rather than jumping: the edge samples are silent and the first and last
        // milliseconds stay small next to a peak of at least 0.5.
        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{name} starts or ends off zero");
        Assert.True(s.Take(ms).Max(Math.Abs) <= 0.3f, $"{name} starts with a click");
        // The end is held to a tighter limit over five milliseconds, because a tail that is still
        // ringing there would be cut short audibly.
        Assert.True(s.TakeLast(5 * ms).Max(Math.Abs) <= 0.02f, $"{name} is cut off");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void A_clip_is_built_once_and_a_rebuild_gives_the_same_samples(string name)
    {
        var cached = ClipLibrary.Get(name);
        Assert.Same(cached, ClipLibrary.Get(name));
        Assert.True(ClipLibrary.TryGet(name, out var again));
        Assert.Same(cached, again);

        // Build bypasses the cache and makes a new instance, so equal samples show that synthesis
        // is repeatable, with any noise in it coming out the same.
        var rebuilt = ClipLibrary.Build(name);
        Assert.NotSame(cached, rebuilt);
        Assert.Equal(cached.SampleRate, rebuilt.SampleRate);
        Assert.Equal(cached.Samples, rebuilt.Samples);
    }

    [Fact]
    public void Fetching_from_many_threads_at_once_gives_one_instance_per_name()
    {
        string[] names = [.. ClipLibrary.Names];
        // Eight requests per name, spread by the modulo below. Each iteration writes only its own
        // slot, so the array needs no lock.
        var seen = new AudioClip[names.Length * 8];
        Parallel.For(0, seen.Length, i => seen[i] = ClipLibrary.Get(names[i % names.Length]));
        for (int i = 0; i < seen.Length; i++) Assert.Same(ClipLibrary.Get(names[i % names.Length]), seen[i]);
    }

    /// <summary>
    /// The last two cases pin down that lookup is case-sensitive and does not trim spaces.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no-such-sound")]
    [InlineData("SHOT-PISTOL")]
    [InlineData(" shot-pistol")]
    public void An_unknown_name_is_refused_and_the_error_lists_the_known_names(string name)
    {
        Assert.False(ClipLibrary.TryGet(name, out var clip));
        Assert.Null(clip);

        var error = Assert.Throws<KeyNotFoundException>(() => ClipLibrary.Get(name));
        Assert.Contains($"'{name}'", error.Message);
        Assert.All(ClipLibrary.Names, known => Assert.Contains(known, error.Message));
    }

    [Fact]
    public void A_head_hit_sounds_clearly_brighter_than_a_body_hit()
    {
        double head = CentroidHz(ClipLibrary.Get("cue-head"));
        double body = CentroidHz(ClipLibrary.Get("cue-body"));
        Assert.True(head > 2 * body, $"head centroid {head:F0} Hz, body {body:F0} Hz");
    }

    [Theory]
    [InlineData("victory", +1)]
    [InlineData("defeat", -1)]
    public void Victory_climbs_and_defeat_sinks(string name, int direction)
    {
        var clip = ClipLibrary.Get(name);
        int third = clip.Samples.Length / 3;
        double first = Pitch(clip.Samples.AsSpan(0, third), clip.SampleRate);
        // Only the outer thirds are compared, so the middle of the tune may move freely.
        // Multiplying the log ratio by the direction lets one test serve both: victory needs
        // last/first above 1.25, defeat below 0.8. A fall from 400 to 300 Hz gives -0.288 * -1 =
        // 0.288, which passes the limit of 0.223.
        double last = Pitch(clip.Samples.AsSpan(clip.Samples.Length - third), clip.SampleRate);
        // At least a major third of movement (a ratio of 1.25) in the right direction.
        Assert.True(Math.Log(last / first) * direction > Math.Log(1.25), $"{name}: {first:F0} Hz then {last:F0} Hz");
    }

    [Fact]
    public void Gun_tails_get_longer_from_smg_to_pistol_to_rifle_to_sniper()
    {
        string[] order = ["shot-smg", "shot-pistol", "shot-rifle", "shot-sniper"];
        double[] tails = [.. order.Select(n => RingTime(ClipLibrary.Get(n)))];
        for (int i = 1; i < tails.Length; i++)
            Assert.True(tails[i] > tails[i - 1], $"{order[i]} ({tails[i]:F2} s) should outlast {order[i - 1]} ({tails[i - 1]:F2} s)");
        // The shotgun is compared with the pistol alone, so its place relative to the rifle and
        // sniper stays open.
        Assert.True(RingTime(ClipLibrary.Get("shot-shotgun")) > RingTime(ClipLibrary.Get("shot-pistol")));
    }

    /// <summary>Power-weighted mean frequency of the first ~0.19 s, from a plain DFT of a Hann-windowed block.</summary>
    private static double CentroidHz(AudioClip clip)
    {
        int n = Math.Min(4096, clip.Samples.Length);
        double weighted = 0, total = 0;
        // Bin 0 is skipped because a constant offset has no pitch, and the loop stops below half
        // the sample rate, where bins begin to mirror. The nested loops take about n * n / 2
        // steps, so raising the 4096 cap gets slow quickly.
        for (int k = 1; k < n / 2; k++)
        {
            double re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                // The window falls to zero at the block's edges, so cutting the clip there does
                // not smear false high frequencies into the result.
                double w = clip.Samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
                re += w * Math.Cos(2 * Math.PI * k * i / n);
                im -= w * Math.Sin(2 * Math.PI * k * i / n);
            }
            double power = re * re + im * im;
            // Bin k stands for k * rate / n Hz: at 22050 Hz with 4096 samples, bin 100 is about
            // 538 Hz.
            weighted += power * k * clip.SampleRate / (double)n;
            total += power;
        }
        return weighted / total;
    }

    /// <summary>Pitch from zero crossings, counting only the parts loud enough to be notes (not gaps or fades).</summary>
    private static double Pitch(ReadOnlySpan<float> s, int rate)
    {
        const int Block = 512;
        float loudest = 0;
        for (int i = 0; i < s.Length; i++) loudest = Math.Max(loudest, Math.Abs(s[i]));
        int crossings = 0, counted = 0;
        for (int start = 0; start + Block <= s.Length; start += Block)
        {
            var block = s.Slice(start, Block);
            float peak = 0;
            foreach (float v in block) peak = Math.Max(peak, Math.Abs(v));
            // Skipped blocks add neither crossings nor time, so a gap between notes does not lower
            // the pitch.
            if (peak < 0.25f * loudest) continue;
            for (int i = 1; i < Block; i++)
                if (block[i - 1] < 0 != block[i] < 0) crossings++;
            counted += Block;
        }
        // A cycle crosses zero twice, hence the halving: 40 crossings in 1024 samples at 22050 Hz
        // give 20 / 0.0464 s, about 431 Hz. The span must hold at least one block of 512 samples,
        // or this divides zero by zero.
        return crossings / 2.0 / (counted / (double)rate);
    }

    /// <summary>Seconds until the sound has settled 40 dB below its peak for good.</summary>
    private static double RingTime(AudioClip clip)
    {
        // An amplitude ratio of 0.01 is 40 dB down, and taking it from the clip's own peak keeps
        // loudness out of the comparison.
        float threshold = clip.Samples.Max(Math.Abs) * 0.01f;
        // Searching from the end means a quiet moment in the middle does not end the measurement
        // early.
        int last = Array.FindLastIndex(clip.Samples, v => Math.Abs(v) > threshold);
        return last / (double)clip.SampleRate;
    }
}
