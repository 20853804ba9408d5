namespace ShootingRange.Platform.Ads;

/// <summary>
/// What a simulated advert shows: one of the game's own promotions, which the game hands each host
/// (<see cref="AdSimulation.UseHouseAds"/>); the services serve them in turn.
/// </summary>
public sealed record HouseAd(string Title, string Line, string Action, Color Accent)
{
    private static readonly HouseAd Blank = new("", "", "", Color.White);
    /// <summary>The n-th of <paramref name="all"/>, round and round, so a run shows the same adverts every time; a blank one when the game gave none.</summary>
    public static HouseAd Pick(IReadOnlyList<HouseAd> all, int n) => all.Count == 0 ? Blank : all[(int)((uint)n % (uint)all.Count)];
}
