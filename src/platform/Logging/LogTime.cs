using System.Text.RegularExpressions;

namespace ShootingRange.Platform.Logging;

/// <summary>
/// The time column at the start of each line of the log file: seconds since the run began, to the millisecond,
/// right-aligned ("   12.345 "), so a person can see when things happened and how far apart. The text after it
/// is the line exactly as the game wrote it.
/// </summary>
public static class LogTime
{
    /// <summary>The column's width, its closing space included, for runs under a day.</summary>
    public const int Width = 10;

    /// <summary>Writes the column for <paramref name="elapsed"/> into <paramref name="into"/> (at least 24 chars); returns its length.</summary>
    public static int Format(TimeSpan elapsed, Span<char> into)
    {
        long ms = Math.Max(0, elapsed.Ticks / TimeSpan.TicksPerMillisecond);
        long seconds = ms / 1000;
        int n = 0;
        Span<char> digits = stackalloc char[20];
        int d = 0;
        do { digits[d++] = (char)('0' + seconds % 10); seconds /= 10; } while (seconds > 0);
        for (int pad = Width - 5 - d; pad > 0; pad--) into[n++] = ' ';
        while (d > 0) into[n++] = digits[--d];
        into[n++] = '.';
        int frac = (int)(ms % 1000);
        into[n++] = (char)('0' + frac / 100);
        into[n++] = (char)('0' + frac / 10 % 10);
        into[n++] = (char)('0' + frac % 10);
        into[n++] = ' ';
        return n;
    }

    private static readonly Regex Column = new(@"^ *\d+\.\d{3} ", RegexOptions.CultureInvariant);

    /// <summary>A line of the log file without its time column: the text the game wrote.</summary>
    public static string Text(string fileLine)
    {
        var m = Column.Match(fileLine);
        return m.Success ? fileLine[m.Length..] : fileLine;
    }

    /// <summary>The seconds a line of the log file was written at, or null for a line without the column.</summary>
    public static double? Seconds(string fileLine)
    {
        var m = Column.Match(fileLine);
        return m.Success ? double.Parse(fileLine.AsSpan(0, m.Length - 1).Trim(), System.Globalization.CultureInfo.InvariantCulture) : null;
    }
}
