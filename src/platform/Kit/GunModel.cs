using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Kit;

/// <summary>Shows a gun of the gun list as its kit view model (for a store's preview), built when the object first shows.</summary>
public sealed class GunModel : Component
{
    /// <summary>The gun's number in the list.</summary>
    public int Gun = 1;

    /// <summary>The content table of the guns.</summary>
    public string GunFile = GunList.DefaultFile;

    protected override void OnCreate()
    {
        var guns = GunList.Of(Host, GunFile);
        var gun = guns.Get(Gun) ?? throw new InvalidOperationException($"there is no gun {Gun} (the guns are 1 to {guns.Count})");
        KitContent.Of(Host).BuildModel(Host, gun.Model, gun.Finish, gun.Color, Transform);
    }
}
