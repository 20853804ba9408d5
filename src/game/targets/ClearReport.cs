using ShootingRange.Game.Play;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>How the props, counters, watchers and throwers report one clear to the level goal.</summary>
public static class ClearReport
{
    /// <summary>
    /// One clear for the live level goal. A scene without one (a developer range) still plays its props:
    /// the clear is said in the log and the caller's later steps go on.
    /// </summary>
    public static void Send(Component from)
    {
        var goal = ClassInstance.Live(levelhandlers.instance);
        if (goal is not null)
        {
            goal.levelstart();
            return;
        }
        from.Host.Log.Write("no level goal to count a clear of " + from.Owner.Name);
    }
}
