using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Settings;

/// <summary>
/// The settings' "Reset progress", asked twice: once confirmed, the saved progress is copied aside in the data
/// folder and the store starts again empty, and the menu opens as on a first start. Nothing else resets it.
/// </summary>
public sealed class ProgressReset : Component
{
    /// <summary>The second question, taken down when the answer is given.</summary>
    public SceneObject? confirm;

    public void resetprogress()
    {
        confirm?.SetActive(false);
        string copy;
        try
        {
            copy = Host.Prefs.StartAfresh();
        }
        catch (IOException e)
        {
            // The store says what stood in the way and that nothing changed.
            Host.Notice(char.ToUpperInvariant(e.Message[0]) + e.Message[1..] + ".");
            return;
        }
        Host.Notice($"Your progress is reset. The old progress is kept in the data folder as {copy}.");
        // The menu's own start makes a fresh store what a first start makes it: the first gun, the city open.
        Host.Scenes.Load("main menu");
    }
}
