namespace ShootingRange.Desktop.Window;

/// <summary>
/// A look-ahead limiter for the window's mix. A burst of automatic fire with its impacts and cues adds up
/// to two or three times a single shot; the limiter holds the sound back by two milliseconds, sees the
/// pile-up coming, and turns the gain down smoothly before it arrives, so the loudest channel stays under
/// <see cref="Ceiling"/> without its waveform being flattened. It lets the gain back up over some 60 ms
/// afterwards; a sound that never reaches the ceiling passes unchanged, two milliseconds late.
/// </summary>
/// <remarks>One instance per output, fed by one thread (the sound thread). Everything is allocated here; processing allocates nothing.</remarks>
internal sealed class MixLimiter
{
    /// <summary>The mix never goes past this (−0.5 dBFS), however many sounds pile up.</summary>
    public const float Ceiling = 0.944f;

    /// <summary>How many frames the sound is held back: 2 ms at 48 kHz, as long as the gain has to come down.</summary>
    public const int Lookahead = 96;

    // Per frame: the share of the gap to the wanted gain closed on the way down, and on the way back up.
    private const float Attack = 1f / 8, Release = 1f / 2900;

    private readonly int _channels;
    private readonly float[] _delay;
    private readonly float[] _needs;
    private int _at;

    public MixLimiter(int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        _channels = channels;
        _delay = new float[Lookahead * channels];
        _needs = new float[Lookahead];
        Array.Fill(_needs, 1f);
    }

    /// <summary>The gain on the frame going out now, 1 when nothing is being held down.</summary>
    public float Gain { get; private set; } = 1;

    /// <summary>Limits interleaved frames in place: what goes out is what came in <see cref="Lookahead"/> frames earlier.</summary>
    public void Process(Span<float> samples)
    {
        int ch = _channels;
        float gain = Gain;
        for (int f = 0; f + ch <= samples.Length; f += ch)
        {
            // The least gain any frame still held back will need: the gain heads for it in time.
            float wanted = 1;
            foreach (float need in _needs) wanted = MathF.Min(wanted, need);
            gain += (wanted - gain) * (wanted < gain ? Attack : Release);

            int slot = _at * ch;
            float peak = 0;
            for (int c = 0; c < ch; c++)
            {
                float incoming = samples[f + c];
                peak = MathF.Max(peak, MathF.Abs(incoming));
                // Out goes the oldest frame, turned down, and never past the ceiling should the gain lag behind.
                samples[f + c] = Math.Clamp(_delay[slot + c] * gain, -Ceiling, Ceiling);
                _delay[slot + c] = incoming;
            }
            _needs[_at] = peak > Ceiling ? Ceiling / peak : 1;
            _at = (_at + 1) % Lookahead;
        }
        Gain = gain;
    }
}
