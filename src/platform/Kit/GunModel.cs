using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Kit;

/// <summary>Shows one of the 33 guns as its kit view model (for a store's preview), built when the object first shows.</summary>
public sealed class GunModel : Component
{
    /// <summary>The gun's store number, 1 to 33.</summary>
    public int Gun = 1;

    protected override void OnCreate()
    {
        if (Gun is < 1 or > GunCatalog.GunCount) throw new InvalidOperationException($"there is no gun {Gun} (the guns are 1 to {GunCatalog.GunCount})");
        GunModels.Build(Host, GunCatalog.TypeOf(Gun), GunCatalog.RarityOf(Gun), Transform);
    }
}
