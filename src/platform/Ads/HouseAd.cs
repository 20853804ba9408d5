namespace ShootingRange.Platform.Ads;

/// <summary>
/// What a simulated advert shows: one of the game's own promotions. There is no ad network here and a
/// desktop player wants no tracking, so the services serve these.
/// </summary>
public sealed record HouseAd(string Title, string Line, string Action, Color Accent)
{
    private static readonly HouseAd[] All =
    [
        new("New in the store", "Eleven models, three finishes: find your next gun", "Open the store", new(1f, 0.52f, 0f)),
        new("The desert is calling", "Twenty levels of plates, bottles and walkers in the dunes", "Play the desert", new(0.93f, 0.72f, 0.35f)),
        new("Sharpen your aim", "Pass the training range and the desert opens", "Start training", new(0.35f, 0.75f, 0.95f)),
        new("City nights", "Rooftops, crates and lobbed grenades: twenty levels", "Play the city", new(0.6f, 0.5f, 0.95f)),
        new("Legendary finish", "The rarest guns shine gold: save your cash", "See the guns", new(1f, 0.8f, 0.2f)),
        new("Town shootout", "Pallets, figures on the move and no time to lose", "Play the town", new(0.45f, 0.85f, 0.5f)),
    ];

    /// <summary>The n-th promotion, round and round, so a run shows the same adverts every time.</summary>
    public static HouseAd Pick(int n) => All[(int)((uint)n % (uint)All.Length)];
}
