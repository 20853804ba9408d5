using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Play;

/// <summary>
/// Tells the player when a walker has left the range unshot: it is gone without a clear, so the level's goal
/// can no longer be reached. Shows the location's banner, whose button plays the level again.
/// </summary>
public sealed class GotAway : Component
{
    public SceneObject? panel;
    public static GotAway? instance;

    protected override void OnCreate() => ClassInstance.Replace(ref instance, this);

    /// <summary>A walker went out at a path end.</summary>
    public void Escaped()
    {
        var goal = ClassInstance.Live(levelhandlers.instance);
        if (goal is null || goal.won || panel is null || panel.ActiveSelf) return;
        Log.Write("a target got away: this level can no longer be cleared");
        // The banner's button has to be clickable: the mouse is given back, as for every panel the game shows.
        Panels.Show(Host, panel);
    }
}
