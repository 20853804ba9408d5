namespace ShootingRange.Platform.Hosting;

/// <summary>
/// The two ways a component class registers its live instance in a class-wide pointer,
/// so no component writes the "is it still alive" test by hand.
/// </summary>
public static class ClassInstance
{
    /// <summary>Newest wins: the pointer always takes the component being created.</summary>
    public static void Replace<T>(ref T? slot, T component) where T : Component => slot = component;

    /// <summary>Keep the first live one: set only while the pointer is empty or holds a destroyed component.</summary>
    public static bool Keep<T>(ref T? slot, T component) where T : Component
    {
        if (slot is null || slot.IsDestroyed)
        {
            slot = component;
            return true;
        }
        return false;
    }

    /// <summary>The pointer's component, or null when it is empty or was destroyed.</summary>
    public static T? Live<T>(T? slot) where T : Component => slot is null || slot.IsDestroyed ? null : slot;
}
