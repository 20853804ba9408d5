using ShootingRange.Game;
using ShootingRange.Platform.Content;

namespace ShootingRange.Dev;

/// <summary>Makes the developer scenes' component classes known to the content loader, next to the game's.</summary>
public static class DevComponents
{
    /// <summary>The game's components and the developer scenes' own.</summary>
    public static ComponentRegistry CreateRegistry()
    {
        var registry = GameComponents.CreateRegistry();
        Register(registry);
        return registry;
    }

    public static void Register(ComponentRegistry registry) => registry.RegisterAssembly(typeof(DevComponents).Assembly);
}
