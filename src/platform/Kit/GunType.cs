namespace ShootingRange.Platform.Kit;

/// <summary>The eleven gun models of the store, in store order.</summary>
public enum GunType
{
    M1911,
    ShotGun,
    Kar98,
    M4,
    Ak47,
    Ak47Scoped,
    Mosin,
    Bren,
    MP5,
    Sten,
    PPSH,
    /// <summary>Not a gun: the knife that fills a slot no gun uses.</summary>
    Knife,
}

/// <summary>A gun's finish; better finishes shoot better.</summary>
public enum Rarity
{
    Common,
    Epic,
    Legendary,
}

/// <summary>How the trigger works.</summary>
public enum FireMode
{
    /// <summary>One shot per press.</summary>
    Semi,
    /// <summary>Fires while held.</summary>
    Auto,
    /// <summary>One shot per press, then a bolt or pump cycle before the next.</summary>
    Bolt,
    /// <summary>A blade: no rounds, no shots.</summary>
    Melee,
}
