using ShootingRange.Platform;
using ShootingRange.Platform.Ads;

namespace ShootingRange.Game.Ads;

/// <summary>
/// The game's own promotions, which the simulated ad services serve: there is no ad network here and a
/// desktop player wants no tracking.
/// </summary>
public static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> All =
    [
        new("New in the store", "Eleven models, three finishes: find your next gun", "Open the store", new(1f, 0.52f, 0f)),
        new("The desert is calling", "Twenty levels of plates, bottles and walkers in the dunes", "Play the desert", new(0.93f, 0.72f, 0.35f)),
        new("Sharpen your aim", "Pass the training range and the desert opens", "Start training", new(0.35f, 0.75f, 0.95f)),
        new("City nights", "Rooftops, crates and lobbed grenades: twenty levels", "Play the city", new(0.6f, 0.5f, 0.95f)),
        new("Legendary finish", "The rarest guns shine gold: save your cash", "See the guns", new(1f, 0.8f, 0.2f)),
        new("Town shootout", "Pallets, figures on the move and no time to lose", "Play the town", new(0.45f, 0.85f, 0.5f)),
    ];
}
