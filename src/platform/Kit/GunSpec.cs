namespace ShootingRange.Platform.Kit;

/// <summary>
/// One gun the weapon set can hold: its number (the store's), the slot it sits in, the model (as the game's
/// table names it) and finish its view model is built from, the name and colour it is shown with, and how it shoots.
/// </summary>
public sealed record GunSpec(int Number, int Slot, string Model, Rarity Finish, string Name, Color Color, GunStats Stats);
