using ShootingRange.Game.Play;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Menus;

/// <summary>
/// In-level navigation of a location scene: shows the chosen level's layout, and the buttons that go to
/// the next level (unlocking it when the highest open level was won), play again, or go to the main menu.
/// </summary>
public sealed class Levels : Component
{
    public SceneObject? loading;
    public SceneObject? winpanal;
    private int levelNo;
    public List<SceneObject> levelss = new();
    public static Levels? instance;

    /// <summary>The panel shown past the last layout: the location is complete, the way back is the menu.</summary>
    public SceneObject? closing;

    /// <summary>The saved key of this location's highest open level, as its table entry names it.</summary>
    public string progressKey = "";

    public int LevelNo => levelNo;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnStart()
    {
        foreach (var layout in levelss) layout.SetActive(false);
        levelNo = Selected;
        // Below 1 is no level the grid or next level ever writes (a store edited by hand): nothing to show and
        // nothing won, so back to the menu, saying why.
        if (levelNo < 1)
        {
            Log.Write("Levels: no layout for level " + levelNo);
            Host.Notice($"There is no level {levelNo} to play; choose a level from the menu.");
            Host.Scenes.LoadInBackground("main menu");
            return;
        }
        // Past the last layout (next level from the last level gives one more) there is nothing to play: no layout shows,
        // the closing panel does (the win panel where a scene has none), and its button goes to the main menu.
        if (levelNo > levelss.Count)
        {
            Log.Write("Levels: no layout for level " + levelNo);
            // With no layout there is no level goal for the game manager to show.
            if (ClassInstance.Live(GameManager.Instance) is { } manager) manager.Enabled = false;
            (closing ?? winpanal)?.SetActive(true);
            return;
        }
        levelss[levelNo - 1].SetActive(true);
    }

    /// <summary>
    /// A win keeps the next level open whichever button the player takes afterwards (main menu, play again,
    /// the store): the location's key rises to the next level when it is lower, and never falls. The next-level
    /// button's own writes stay as they are; after this one they find the key already past this level.
    /// </summary>
    public void KeepWin()
    {
        if (progressKey.Length == 0 || levelNo < 1 || levelNo >= levelss.Count) return;
        var prefs = Host.Prefs;
        if (prefs.ReadInt(progressKey) < levelNo + 1) prefs.WriteInt(progressKey, levelNo + 1);
    }

    // Each location's own buttons, as its table entry binds them; the "here" pair serves a location that
    // has no named pair of its own, acting on the location this range is.
    public void nextlevel() => Next(Table.ByNext(nameof(nextlevel)));

    public void nextlevelDesert() => Next(Table.ByNext(nameof(nextlevelDesert)));

    public void nextleveltown() => Next(Table.ByNext(nameof(nextleveltown)));

    public void nexthere() => Next(Here);

    private LocationTable Table => LocationTable.Of(Host);

    // The level chosen on the grid. A fresh store has chosen none (the scene opened directly): its first level
    // plays, and nothing is written until the player's own play does.
    private int Selected => Host.Prefs.ReadInt("SelectedLevel") is var chosen && chosen == 0 ? 1 : chosen;

    private LocationEntry Here => Table.ByScene(Host.Scenes.CurrentName)
        ?? throw new InvalidOperationException($"'{Host.Scenes.CurrentName}' is not a location in {LocationTable.FileName}");

    private void Next(LocationEntry where)
    {
        loading!.SetActive(true);
        var prefs = Host.Prefs;
        if (Selected > where.Levels)
        {
            Host.Scenes.LoadInBackground("main menu");
            return;
        }
        string key = where.ProgressKey;
        int k = prefs.ReadInt(key);
        prefs.WriteInt("SelectedLevel", Selected + 1);
        if (k == levelNo) prefs.WriteInt(key, prefs.ReadInt(key) + 1);
        Host.Scenes.LoadInBackground(where.Scene);
    }

    // Only the city's play again checks the level: past the last one it goes to the menu.
    public void retry()
    {
        var where = Table.ByRetry(nameof(retry));
        loading!.SetActive(true);
        Host.Scenes.LoadInBackground(Selected <= where.Levels ? where.Scene : "main menu");
    }

    public void retrydesert() => Again(Table.ByRetry(nameof(retrydesert)));

    public void retrytown() => Again(Table.ByRetry(nameof(retrytown)));

    public void retryhere() => Again(Here);

    private void Again(LocationEntry where)
    {
        loading!.SetActive(true);
        Host.Scenes.LoadInBackground(where.Scene);
    }

    public void mainmenu()
    {
        Time.TimeScale = 1;
        loading!.SetActive(true);
        Host.Scenes.LoadInBackground("main menu");
    }
}
