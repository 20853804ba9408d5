namespace ShootingRange.Platform.Audio;

/// <summary>What a tester would read off a meter: a sound's peak and RMS level in dB below full scale, and its length.</summary>
public readonly record struct Loudness(double PeakDb, double RmsDb, double Seconds)
{
    /// <summary>Full scale is 0 dBFS; silence reads this far down rather than minus infinity.</summary>
    public const double Floor = -120;

    public static double Db(double amplitude) => amplitude > 0 ? Math.Max(Floor, 20 * Math.Log10(amplitude)) : Floor;

    /// <summary>Measures samples (−1 to 1) at <paramref name="rate"/>; the RMS is over the whole length, as sox's "stat" gives it.</summary>
    public static Loudness Of(ReadOnlySpan<float> samples, int rate)
    {
        double peak = 0, sum = 0;
        foreach (float v in samples)
        {
            double a = Math.Abs(v);
            if (a > peak) peak = a;
            sum += (double)v * v;
        }
        double rms = samples.Length > 0 ? Math.Sqrt(sum / samples.Length) : 0;
        return new Loudness(Db(peak), Db(rms), samples.Length / (double)rate);
    }

    public static Loudness Of(AudioClip clip) => Of(clip.Samples, clip.SampleRate);

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"peak {PeakDb:F1} dBFS, RMS {RmsDb:F1} dBFS, {Seconds:F2} s");
}
