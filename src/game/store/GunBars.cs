using System.Globalization;
using ShootingRange.Platform.Kit;

namespace ShootingRange.Game.Store;

/// <summary>
/// The store's comparison of its guns: five figures of each (damage a shot, rate of fire, magazine,
/// accuracy, reload time) as bars scaled over the whole table, so the guns can be told apart at a glance.
/// A bar runs from a tenth, for the gun worst at that figure, to full, for the best; a smaller spread and a
/// quicker reload are the better ones.
/// </summary>
public sealed class GunBars
{
    /// <summary>The figures in the order the bars are drawn.</summary>
    public static readonly string[] Names = ["Damage", "Rate of fire", "Magazine", "Accuracy", "Reload"];

    /// <summary>
    /// The compare rows' captions. A gun's damage changes nothing on figures (any shot that reaches a scoring part
    /// scores); it takes hit points off explosives and pushes loose bodies, so its row says what it is for.
    /// </summary>
    public static readonly string[] RowLabels = ["Damage (barrels)", "Rate of fire", "Magazine", "Accuracy", "Reload"];

    public const int Count = 5;

    /// <summary>How much of its bar the worst gun at a figure still shows, so no bar vanishes.</summary>
    public const float Least = 0.1f;

    private readonly float[] _fills;
    private readonly string[] _texts;

    private GunBars(float[] fills, string[] texts) => (_fills, _texts) = (fills, texts);

    /// <summary>How full bar k of gun n (1 to 33) is, from <see cref="Least"/> to 1.</summary>
    public float Fill(int n, int k) => _fills[Index(n, k)];

    /// <summary>The figure behind bar k of gun n as the store shows it ("112", "600 a min", "1.4 s").</summary>
    public string Text(int n, int k) => _texts[Index(n, k)];

    private static int Index(int n, int k)
    {
        if (n < 1 || n > StoreManager.GunCount) throw new ArgumentOutOfRangeException(nameof(n), n, $"the guns are 1 to {StoreManager.GunCount}");
        if (k < 0 || k >= Count) throw new ArgumentOutOfRangeException(nameof(k), k, $"the bars are 0 to {Count - 1}");
        return n * Count + k;
    }

    /// <summary>The figure bar k stands for, larger being better (spread and reload time are turned round).</summary>
    public static float Figure(GunStats s, int k) => k switch
    {
        0 => s.Damage * s.Pellets,
        1 => s.RoundsPerMinute,
        2 => s.MagazineSize,
        3 => -s.Spread,
        _ => -s.ReloadSeconds,
    };

    private static string Shown(GunStats s, int k) => k switch
    {
        0 => (s.Damage * s.Pellets).ToString("0", CultureInfo.InvariantCulture),
        1 => s.RoundsPerMinute.ToString("0", CultureInfo.InvariantCulture) + " a min",
        2 => s.MagazineSize.ToString(CultureInfo.InvariantCulture),
        3 => s.Spread.ToString("0.##", CultureInfo.InvariantCulture) + "°",
        _ => s.ReloadSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s",
    };

    /// <summary>The bars of every gun of a catalogue, worked out once.</summary>
    public static GunBars Of(GunCatalog catalog)
    {
        int rows = StoreManager.GunCount + 1;
        var fills = new float[rows * Count];
        var texts = new string[rows * Count];
        for (int k = 0; k < Count; k++)
        {
            float low = float.MaxValue, high = float.MinValue;
            for (int n = 1; n < rows; n++)
            {
                float f = Figure(catalog.Get(n)!.Stats, k);
                low = MathF.Min(low, f);
                high = MathF.Max(high, f);
            }
            for (int n = 1; n < rows; n++)
            {
                var stats = catalog.Get(n)!.Stats;
                // Every gun alike at a figure: all bars full, none looks worse.
                float t = high > low ? (Figure(stats, k) - low) / (high - low) : 1;
                fills[n * Count + k] = Least + (1 - Least) * t;
                texts[n * Count + k] = Shown(stats, k);
            }
        }
        return new GunBars(fills, texts);
    }
}
