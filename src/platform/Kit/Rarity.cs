namespace ShootingRange.Platform.Kit;

/// <summary>A gun's finish; better finishes shoot better.</summary>
public enum Rarity
{
    Common,
    Epic,
    Legendary,
}
