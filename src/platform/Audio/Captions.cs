namespace ShootingRange.Platform.Audio;

/// <summary>
/// Short on-screen text for the game's sound cues, for players who cannot hear them: the sound system adds
/// one when a captioned clip plays, and the window shows the few newest for a couple of seconds. Off
/// unless the player chooses it. A cue repeated while its caption shows counts up instead of adding a line.
/// </summary>
public sealed class Captions
{
    /// <summary>How long a caption stays, in real seconds.</summary>
    public const float Seconds = 2.5f;

    public const int MaxLines = 4;

    private readonly Entry[] _lines = new Entry[MaxLines];
    private int _count;

    public bool Enabled { get; set; }

    public int Count => _count;

    /// <summary>The caption line i (0 the oldest): its text, how many times it came, and how much of its time is left (1 to 0).</summary>
    public (string Text, int Repeats, float Left) this[int i] =>
        i >= 0 && i < _count ? (_lines[i].Text, _lines[i].Repeats, _lines[i].Age >= Seconds ? 0 : 1 - _lines[i].Age / Seconds) : throw new ArgumentOutOfRangeException(nameof(i));

    private IReadOnlyDictionary<string, string> _byClip = new Dictionary<string, string>();

    /// <summary>The captions of the game's cues, by clip name; the game hands them to each host with its sounds.</summary>
    public void Use(IReadOnlyDictionary<string, string> byClip) => _byClip = new Dictionary<string, string>(byClip, StringComparer.Ordinal);

    /// <summary>The caption of a clip by its name, or null for clips that are not cues.</summary>
    public string? For(string clip) => _byClip.GetValueOrDefault(clip);

    /// <summary>Shows a caption (nothing while captions are off).</summary>
    public void Show(string text)
    {
        if (!Enabled) return;
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_lines[i].Text, text) && _lines[i].Text != text) continue;
            _lines[i].Repeats++;
            _lines[i].Age = 0;
            return;
        }
        if (_count == MaxLines) Remove(0);
        _lines[_count++] = new Entry { Text = text, Repeats = 1 };
    }

    /// <summary>Ages the captions by a frame's real time; old ones go.</summary>
    public void Advance(float seconds)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            _lines[i].Age += seconds;
            if (_lines[i].Age >= Seconds) Remove(i);
        }
    }

    private void Remove(int i)
    {
        Array.Copy(_lines, i + 1, _lines, i, _count - i - 1);
        _lines[--_count] = default;
    }

    private struct Entry
    {
        public string Text;
        public int Repeats;
        public float Age;
    }
}
