using System.Globalization;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Game.Play;

/// <summary>A won level's figures: clears per shot (percent, at most 100), the rounds left and the seconds of play.</summary>
public readonly record struct LevelResult(float Accuracy, int RoundsLeft, float Seconds);

/// <summary>The best a level was ever won with; 0 stars is none.</summary>
public readonly record struct LevelBest(int Stars, float Accuracy, float Seconds)
{
    public bool Any => Stars > 0;
}

/// <summary>
/// The star rating of a won level and the bests kept for every level, under keys of their own
/// ("BestStars.city.7", "BestAccuracy.city.7", "BestTime.city.7"). Bests are written on a win only and only
/// ever raised; a missing or damaged value reads as none.
/// </summary>
public static class LevelRecord
{
    /// <summary>Accuracy (percent) that earns the second star, and rounds left that earn the third.</summary>
    public const float StarAccuracy = 75;
    public const int StarRounds = 6;

    /// <summary>The rule as the win panel shows it.</summary>
    public static readonly string Rule = $"★ a win   ★ accuracy {StarAccuracy:0}% or more   ★ {StarRounds} or more rounds left";

    public const string StarsPrefix = "BestStars.", AccuracyPrefix = "BestAccuracy.", TimePrefix = "BestTime.";

    /// <summary>One star for the win, one for a steady aim, one for rounds to spare.</summary>
    public static int StarsFor(LevelResult r) =>
        1 + (r.Accuracy >= StarAccuracy ? 1 : 0) + (r.RoundsLeft >= StarRounds ? 1 : 0);

    public static string Key(string prefix, string location, int level) =>
        prefix + location + "." + level.ToString(CultureInfo.InvariantCulture);

    public static LevelBest Best(PrefStore prefs, string location, int level)
    {
        int stars = prefs.ReadInt(Key(StarsPrefix, location, level));
        if (stars is < 1 or > 3) return default;
        float acc = prefs.ReadFloat(Key(AccuracyPrefix, location, level));
        float time = prefs.ReadFloat(Key(TimePrefix, location, level));
        return new LevelBest(stars, float.IsFinite(acc) && acc is >= 0 and <= 100 ? acc : 0, float.IsFinite(time) && time > 0 ? time : 0);
    }

    /// <summary>Keeps a win's figures where they beat the best; says whether any did (a first win always does).</summary>
    public static bool Record(PrefStore prefs, string location, int level, LevelResult r)
    {
        var best = Best(prefs, location, level);
        int stars = StarsFor(r);
        bool better = false;
        if (stars > best.Stars)
        {
            prefs.WriteInt(Key(StarsPrefix, location, level), stars);
            better = true;
        }
        if (!best.Any || r.Accuracy > best.Accuracy)
        {
            prefs.WriteFloat(Key(AccuracyPrefix, location, level), r.Accuracy);
            better = true;
        }
        if (r.Seconds > 0 && (best.Seconds <= 0 || r.Seconds < best.Seconds))
        {
            prefs.WriteFloat(Key(TimePrefix, location, level), r.Seconds);
            better = true;
        }
        return better;
    }

    /// <summary>The stars earned, drawn over a dim row of three (<see cref="AllMarks"/>) so the ones missing show.</summary>
    public static string Marks(int stars) => stars switch { <= 0 => "", 1 => "★", 2 => "★★", _ => AllMarks };

    public const string AllMarks = "★★★";

    /// <summary>Seconds as the win panel and the grid show them: "1:05.3".</summary>
    public static string Clock(float seconds) =>
        $"{(int)(seconds / 60)}:{(seconds % 60).ToString("00.0", CultureInfo.InvariantCulture)}";

    /// <summary>The wave a tracker is on and how many the level has: its list names a wave once for every clear the wave reports.</summary>
    public static (int Wave, int Waves) WaveOf(IReadOnlyList<SceneObject> groups, int shown, int limit)
    {
        int waves = 0, wave = 0;
        int n = Math.Min(limit, groups.Count);
        for (int k = 0; k < n; k++)
        {
            if (k == 0 || !ReferenceEquals(groups[k], groups[k - 1])) waves++;
            if (k == shown - 1) wave = waves;
        }
        return (wave, waves);
    }
}
