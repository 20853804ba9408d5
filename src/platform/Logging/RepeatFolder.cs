using System.Globalization;
using System.Text.RegularExpressions;

namespace ShootingRange.Platform.Logging;

/// <summary>
/// Folds runs of repeated lines for the log file: a line (or a short cycle of lines, such as two a frame)
/// written again and again in a row is written once, then "… repeated N times" (or "… the last K lines
/// repeated N times") when something else comes. Nothing is lost: <see cref="Unfold"/> gives back every line
/// in order, and a run that breaks off part-way through its cycle has those lines written out in full.
/// </summary>
public sealed class RepeatFolder
{
    /// <summary>The longest cycle folded: the rules write a few lines every frame, in the same order.</summary>
    public const int MaxCycle = 4;

    private readonly Action<string> _write;
    // The last lines given (not the ones written), newest at _recentAt - 1.
    private readonly string?[] _recent = new string?[MaxCycle];
    private int _recentAt;
    // The cycle being folded: its first line is _recent's oldest of the cycle when folding began.
    private readonly string[] _cycle = new string[MaxCycle];
    private int _cycleLength;   // 0: not folding
    private int _matched;       // lines of the current repeat seen so far
    private long _repeats;      // whole repeats held back

    public RepeatFolder(Action<string> write) => _write = write;

    public void Write(string line)
    {
        if (_cycleLength > 0)
        {
            if (line == _cycle[_matched])
            {
                Remember(line);
                if (++_matched == _cycleLength) { _matched = 0; _repeats++; }
                return;
            }
            Finish();
        }
        // The shortest cycle this line would begin again, if any.
        for (int k = 1; k <= MaxCycle; k++)
        {
            var back = _recent[(_recentAt - k + MaxCycle * 2) % MaxCycle];
            if (back is null) break;
            if (back != line) continue;
            for (int i = 0; i < k; i++) _cycle[i] = _recent[(_recentAt - k + i + MaxCycle * 2) % MaxCycle]!;
            _cycleLength = k;
            _matched = k == 1 ? 0 : 1;
            _repeats = k == 1 ? 1 : 0;
            Remember(line);
            return;
        }
        Remember(line);
        _write(line);
    }

    /// <summary>
    /// Hands over the whole repeats counted so far and starts counting again, the fold going on: the log writes
    /// them as a marker of their own, so a log cut off by a kill still holds nearly all of a long run's count.
    /// Two markers in a row open out as one run.
    /// </summary>
    public bool TakeCount(out int cycle, out long repeats)
    {
        (cycle, repeats) = (_cycleLength, _repeats);
        if (_cycleLength == 0 || _repeats == 0) return false;
        _repeats = 0;
        return true;
    }

    /// <summary>Writes what a fold holds back (its count, then the part of a repeat it broke off in).</summary>
    public void Finish()
    {
        if (_cycleLength == 0) return;
        if (_repeats > 0) _write(Marker(_cycleLength, _repeats));
        for (int i = 0; i < _matched; i++) _write(_cycle[i]);
        _cycleLength = 0;
        _matched = 0;
        _repeats = 0;
    }

    private void Remember(string line)
    {
        _recent[_recentAt] = line;
        _recentAt = (_recentAt + 1) % MaxCycle;
    }

    // The markers of short runs, made once each: the same few are written again and again in play.
    private const int KeptMarkers = 64;
    private static readonly string?[,] Markers = new string?[MaxCycle + 1, KeptMarkers];

    public static string Marker(int cycle, long repeats)
    {
        if (cycle is >= 1 and <= MaxCycle && repeats is >= 1 and < KeptMarkers)
            return Markers[cycle, repeats] ??= MakeMarker(cycle, repeats);
        return MakeMarker(cycle, repeats);
    }

    private static string MakeMarker(int cycle, long repeats)
    {
        var times = repeats == 1 ? "1 time" : repeats.ToString(CultureInfo.InvariantCulture) + " times";
        return cycle == 1 ? $"… repeated {times}" : $"… the last {cycle} lines repeated {times}";
    }

    private static readonly Regex MarkerLine = new(@"^… (?:the last (\d) lines )?repeated (\d+) times?$", RegexOptions.CultureInvariant);

    /// <summary>The lines of a log file as the game wrote them: the time column left off, every fold opened out again.</summary>
    public static List<string> Unfold(IEnumerable<string> fileLines)
    {
        var all = new List<string>();
        foreach (var fileLine in fileLines)
        {
            var line = LogTime.Text(fileLine);
            var m = MarkerLine.Match(line);
            if (!m.Success) { all.Add(line); continue; }
            int cycle = m.Groups[1].Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 1;
            long repeats = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            int from = all.Count - cycle;
            // A fold whose first lines rotated away with an older file: only its count is left.
            if (from < 0) { all.Add(line); continue; }
            for (long r = 0; r < repeats; r++)
                for (int i = 0; i < cycle; i++) all.Add(all[from + i]);
        }
        return all;
    }
}
