namespace ShootingRange.Platform.Ads;

/// <summary>
/// What a simulated advert shows: one of the game's own promotions, which the game hands over with
/// <see cref="Use"/>; the services serve them in turn.
/// </summary>
public sealed record HouseAd(string Title, string Line, string Action, Color Accent)
{
    private static readonly HouseAd Blank = new("", "", "", Color.White);
    private static IReadOnlyList<HouseAd> _all = [];

    /// <summary>The promotions the services serve, in turn.</summary>
    public static void Use(IReadOnlyList<HouseAd> ads) => Volatile.Write(ref _all, ads.ToArray());

    /// <summary>The n-th promotion, round and round, so a run shows the same adverts every time; a blank one when the game gave none.</summary>
    public static HouseAd Pick(int n)
    {
        var all = Volatile.Read(ref _all);
        return all.Count == 0 ? Blank : all[(int)((uint)n % (uint)all.Count)];
    }
}
