using ShootingRange.Platform.Content;

namespace ShootingRange.Game;

/// <summary>Makes the game's component classes and data tables known to the content loader (and its meshes and sounds to the platform).</summary>
public static class GameComponents
{
    public static ComponentRegistry CreateRegistry()
    {
        var registry = new ComponentRegistry();
        Register(registry);
        return registry;
    }

    public static void Register(ComponentRegistry registry)
    {
        GameContent.Register();
        registry.RegisterServices(GameContent.Serve);
        registry.RegisterAssembly(typeof(ShootingRange.Platform.Hosting.Component).Assembly);
        registry.RegisterAssembly(typeof(GameComponents).Assembly);
        registry.RegisterTable(Store.GunCatalog.FileName, Store.GunCatalog.Read);
        registry.RegisterTable(Menus.LocationTable.FileName, Menus.LocationTable.Read);
        registry.RegisterTable(Targets.TargetKindTable.FileName, Targets.TargetKindTable.Read);
    }
}
