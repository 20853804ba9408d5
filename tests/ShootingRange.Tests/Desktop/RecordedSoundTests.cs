using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using ShootingRange.Platform.Audio;
using ShootingRange.Tests.Support;
using Xunit.Abstractions;

namespace ShootingRange.Tests.Desktop;

/// <summary>
/// What the game really sends to the sound card, caught by ALSA's file plugin and measured: every clip
/// audible, none clipped, each as long and as loud as it was made, and a pile-up of rapid fire still
/// under full scale.
/// </summary>
/// <remarks>
/// The plugin writes into a pipe this test reads, and the test reads no faster than a sound card would
/// play (a few times over, with the game's clock sped up to match), so the recording keeps time and
/// the gaps between clips stay gaps. Should the game run slower than that, the gaps only grow.
/// </remarks>
[Collection(nameof(WindowCollection))]
public class RecordedSoundTests(ITestOutputHelper output)
{
    /// <summary>How many times faster than real time both the game's clock and the "sound card" run.</summary>
    private const int Speed = 3;

    /// <summary>Silence this long (seconds) between two sounds marks the end of one; the board leaves 0.5 s, no clip has a gap of 0.3 s.</summary>
    private const double Split = 0.4;

    /// <summary>Quieter than this (−60 dBFS) counts as silence.</summary>
    private const double Silent = 0.001;

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [NullSoundFact]
    public async Task Every_clip_played_through_the_real_sound_path_is_audible_unclipped_and_as_made()
    {
        using var dir = new TempDir();
        var rec = await Record(dir, "at 20 press \"Canvas/Play all\"\n", frames: 1050);
        var names = ClipLibrary.Names.ToArray();
        var segments = Segments(rec);
        Assert.True(segments.Count == names.Length, $"{segments.Count} sounds heard, {names.Length} played: " + Say(segments, rec.Rate));

        // The mix plays every centred clip at one share of its own level; the loudness offsets say which.
        var made = names.Select(n => Loudness.Of(ClipLibrary.Get(n))).ToArray();
        var heard = new Loudness[names.Length];
        for (int i = 0; i < names.Length; i++)
            heard[i] = rec.Measure(segments[i].Start, Math.Min(rec.Frames, segments[i].Start + (int)(made[i].Seconds * rec.Rate)));
        double[] offsets = [.. heard.Zip(made, (h, m) => h.RmsDb - m.RmsDb)];
        double share = Math.Pow(10, offsets.Order().ElementAt(offsets.Length / 2) / 20);

        var table = new List<string> { "clip\tmade peak dBFS\tmade RMS dBFS\tmade s\theard for s\trecorded peak dBFS\trecorded RMS dBFS\trecorded, heard for s" };
        for (int i = 0; i < names.Length; i++)
        {
            var clip = ClipLibrary.Get(names[i]);
            var (start, end) = segments[i];
            // How long each is heard, from its first sample above the silence to its last: made, then recorded.
            double madeAudible = AudibleSeconds(clip.Samples, clip.SampleRate, Silent / share);
            double heardAudible = (end - start) / (double)rec.Rate;
            table.Add(string.Create(CultureInfo.InvariantCulture,
                $"{names[i]}\t{made[i].PeakDb:F1}\t{made[i].RmsDb:F1}\t{made[i].Seconds:F2}\t{madeAudible:F2}\t{heard[i].PeakDb:F1}\t{heard[i].RmsDb:F1}\t{heardAudible:F2}"));
            Assert.True(heard[i].PeakDb > -30 && heard[i].RmsDb > -45, $"{names[i]} is barely audible: {heard[i]}");
            Assert.True(heard[i].PeakDb < -0.1, $"{names[i]} reaches full scale: {heard[i]}");
            Assert.True(Math.Abs(heardAudible - madeAudible) < 0.06, $"{names[i]} sounds for {heardAudible:F2} s, made to for {madeAudible:F2} s");
        }
        output.WriteLine($"the mix plays a centred clip at {20 * Math.Log10(share):F1} dB");
        output.WriteLine(string.Join('\n', table));
        if (Environment.GetEnvironmentVariable("SHOOTING_RANGE_SOUND_TABLE") is { Length: > 0 } path) File.WriteAllLines(path, table);
        // Nothing is lost or doubled on the way: each clip comes out near that share. (Playing 22 kHz clips
        // on a 48 kHz card dulls the brightest of them, concrete and glass, by a couple of dB more.)
        Assert.True(offsets.Max() - offsets.Min() < 3.5, $"mix offsets run from {offsets.Min():F1} to {offsets.Max():F1} dB");
        Assert.Equal(0, rec.Full);
    }

    [NullSoundFact]
    public async Task A_burst_of_fire_impacts_and_cues_stays_under_full_scale_and_a_clang_to_one_side_is_louder_on_that_side()
    {
        using var dir = new TempDir();
        var rec = await Record(dir, """
            at 20 press "Canvas/Burst"
            at 110 press "Canvas/From the left"
            at 145 press "Canvas/From the right"
            """, frames: 185);
        var segments = Segments(rec);
        Assert.True(segments.Count == 3, $"{segments.Count} sounds heard, not the burst and a clang left and right: " + Say(segments, rec.Rate));

        var burst = rec.Measure(segments[0].Start, segments[0].End);
        output.WriteLine($"burst: {burst}");
        Assert.True(burst.PeakDb > -12, $"the burst is quiet: {burst}");
        Assert.True(burst.PeakDb < -0.3 && rec.Full == 0, $"the burst clips: {burst}, {rec.Full} samples at full scale");

        var (leftOfLeft, rightOfLeft) = rec.ChannelRms(segments[1].Start, segments[1].End);
        var (leftOfRight, rightOfRight) = rec.ChannelRms(segments[2].Start, segments[2].End);
        Assert.True(leftOfLeft > 1.5 * rightOfLeft, $"a clang on the left: left {leftOfLeft:F4}, right {rightOfLeft:F4}");
        Assert.True(rightOfRight > 1.5 * leftOfRight, $"a clang on the right: left {leftOfRight:F4}, right {rightOfRight:F4}");
    }

    [NullSoundFact]
    public async Task Two_seconds_of_automatic_fire_into_the_kit_range_stay_under_full_scale()
    {
        using var dir = new TempDir();
        // The fifth gun of the kit range is its fastest automatic; it empties a good part of its drum.
        var rec = await Record(dir, """
            at 30 key 5
            at 90 fire 120
            """, frames: 260, scene: "kit range", speed: 1);
        var segments = Segments(rec);
        Assert.NotEmpty(segments);
        var (start, end) = (segments[0].Start, segments[^1].End);
        var fire = rec.Measure(start, end);
        output.WriteLine($"automatic fire: {fire}");
        Assert.True((end - start) / (double)rec.Rate > 1.5, "two seconds of fire: " + Say(segments, rec.Rate));
        Assert.True(fire.PeakDb > -12 && fire.RmsDb > -30, $"the fire is quiet: {fire}");
        Assert.True(fire.PeakDb < -0.3 && rec.Full == 0, $"the fire clips: {fire}, {rec.Full} samples at full scale");
    }

    /// <summary>Runs a scene (the sound check unless told) with the given input script and records what it plays.</summary>
    private static async Task<Recording> Record(TempDir dir, string script, int frames, string scene = "sound check", int speed = Speed)
    {
        var home = dir.Combine("home");
        Directory.CreateDirectory(home);
        var pipe = dir.Combine("sound.wav");
        Assert.Equal(0, mkfifo(pipe, Convert.ToUInt32("600", 8)));
        // A 16-bit card, as most are: the mix is turned into whole numbers on the way, as a card's driver
        // would, and anything past full scale is cut off there. (Written as floats the plugin's header
        // would call them whole numbers.)
        File.WriteAllText(Path.Combine(home, ".asoundrc"), $$"""
            pcm.!default { type plug; slave { pcm "recorder"; format S16_LE } }
            pcm.recorder { type file; slave.pcm "null"; file "{{pipe}}"; format "wav" }

            """);
        var input = dir.Combine("script.txt");
        File.WriteAllText(input, script + "\n");

        var reading = Task.Run(() => Recording.Read(pipe, speed));
        // No sound server may take the sound past the file plugin.
        using var game = ChildProcess.GameWith(new Dictionary<string, string?> { ["HOME"] = home, ["PULSE_SERVER"] = "unix:" + dir.Combine("no-server") },
            "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", (speed / 60.0).ToString(CultureInfo.InvariantCulture),
            "--fps-cap", "60", "--input-script", input, "--data-dir", dir.Combine("data"));
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        Assert.DoesNotContain("no sound device", game.Stderr);
        // Had the game never opened the pipe the reader would wait on it for ever: open it here, and close it.
        if (!reading.Wait(TimeSpan.FromSeconds(30)))
        {
            using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
            await reading;
        }
        var log = LogFile.Lines(dir.Combine("data/logs/debug.log"));
        Assert.DoesNotContain(log, l => l.StartsWith("fault", StringComparison.Ordinal));
        return await reading;
    }

    /// <summary>The stretches of sound, each from its first to its last sample above the silence, split by <see cref="Split"/> of silence.</summary>
    private static List<(int Start, int End)> Segments(Recording rec)
    {
        var found = new List<(int, int)>();
        int splitFrames = (int)(Split * rec.Rate), start = -1, last = -1;
        for (int i = 0; i < rec.Frames; i++)
        {
            if (rec.Level(i) <= Silent) continue;
            if (start < 0) start = i;
            else if (i - last > splitFrames)
            {
                found.Add((start, last + 1));
                start = i;
            }
            last = i;
        }
        if (start >= 0) found.Add((start, last + 1));
        return found;
    }

    private static string Say(List<(int Start, int End)> segments, int rate) =>
        string.Join(", ", segments.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Start / (double)rate:F2}–{s.End / (double)rate:F2} s")));

    /// <summary>Seconds from a clip's first sample above <paramref name="floor"/> to its last.</summary>
    private static double AudibleSeconds(float[] s, int rate, double floor)
    {
        int first = Array.FindIndex(s, v => Math.Abs(v) > floor), last = Array.FindLastIndex(s, v => Math.Abs(v) > floor);
        return first < 0 ? 0 : (last + 1 - first) / (double)rate;
    }

    /// <summary>A recording as the file plugin wrote it: interleaved frames of any channel count, as floats.</summary>
    private sealed class Recording
    {
        public required int Rate;
        public required int Channels;
        public required float[] Samples;

        /// <summary>Samples at full scale or past it: a clip.</summary>
        public int Full;

        public int Frames => Samples.Length / Channels;

        public double Level(int frame)
        {
            double peak = 0;
            for (int c = 0; c < Channels; c++) peak = Math.Max(peak, Math.Abs(Samples[frame * Channels + c]));
            return peak;
        }

        /// <summary>Peak of any channel; RMS of the channels' mean, as a mono meter reads a centred sound.</summary>
        public Loudness Measure(int start, int end)
        {
            var mono = new float[Math.Max(0, end - start)];
            float peak = 0;
            for (int f = start; f < end; f++)
            {
                float sum = 0;
                for (int c = 0; c < Channels; c++)
                {
                    float v = Samples[f * Channels + c];
                    sum += v;
                    peak = Math.Max(peak, Math.Abs(v));
                }
                mono[f - start] = sum / Channels;
            }
            var m = Loudness.Of(mono, Rate);
            return m with { PeakDb = Loudness.Db(peak) };
        }

        public (double Left, double Right) ChannelRms(int start, int end)
        {
            double l = 0, r = 0;
            for (int f = start; f < end; f++)
            {
                double a = Samples[f * Channels], b = Samples[f * Channels + Channels - 1];
                l += a * a;
                r += b * b;
            }
            int n = Math.Max(1, end - start);
            return (Math.Sqrt(l / n), Math.Sqrt(r / n));
        }

        /// <summary>
        /// Reads the pipe to its end, no faster than <paramref name="speed"/> times real time. The plugin
        /// cannot go back to fill in the header's sizes on a pipe, so the data simply runs to the end.
        /// </summary>
        public static Recording Read(string path, int speed)
        {
            using var pipe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var header = new byte[12];
            pipe.ReadExactly(header);
            Assert.Equal("RIFFWAVE", System.Text.Encoding.ASCII.GetString(header, 0, 4) + System.Text.Encoding.ASCII.GetString(header, 8, 4));
            int format = 0, channels = 0, rate = 0, bits = 0;
            var chunk = new byte[8];
            while (true)
            {
                pipe.ReadExactly(chunk);
                string id = System.Text.Encoding.ASCII.GetString(chunk, 0, 4);
                int size = BinaryPrimitives.ReadInt32LittleEndian(chunk.AsSpan(4));
                if (id == "data") break;
                var body = new byte[size];
                pipe.ReadExactly(body);
                if (id != "fmt ") continue;
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(14));
                // An extensible format names the real one in its sub-format's first two bytes.
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(24));
            }
            Assert.True(channels > 0 && rate > 0 && (format == 1 && bits is 16 or 32 || format == 3 && bits == 32), $"format {format}, {bits} bits, {channels} channels");

            int bytesPerSample = bits / 8;
            double bytesPerSecond = (double)rate * channels * bytesPerSample * speed;
            var data = new MemoryStream();
            var buffer = new byte[16384];
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int n;
            while ((n = pipe.Read(buffer)) > 0)
            {
                data.Write(buffer, 0, n);
                // Ahead of the "card"? Wait until it would have played this much.
                double ahead = data.Length / bytesPerSecond - clock.Elapsed.TotalSeconds;
                if (ahead > 0.02) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }

            var bytes = data.GetBuffer().AsSpan(0, (int)(data.Length / (bytesPerSample * channels) * bytesPerSample * channels));
            var samples = new float[bytes.Length / bytesPerSample];
            int full = 0;
            for (int i = 0; i < samples.Length; i++)
            {
                var b = bytes.Slice(i * bytesPerSample, bytesPerSample);
                float v = format == 3 ? BinaryPrimitives.ReadSingleLittleEndian(b)
                    : bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f
                    : (float)(BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648.0);
                if (Math.Abs(v) >= 32767 / 32768f) full++;
                samples[i] = v;
            }
            return new Recording { Rate = rate, Channels = channels, Samples = samples, Full = full };
        }
    }
}
