namespace ShootingRange.Game.Store;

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
    /// <summary>Not a gun: the knife that fills a slot no gun uses (the kit's <c>Weapon.KnifeModel</c>).</summary>
    Knife,
}
