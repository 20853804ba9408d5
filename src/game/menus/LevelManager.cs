using System.Globalization;
using ShootingRange.Game.Ads;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Menus;

/// <summary>
/// The level grid shared by the locations: a button under its lock for each level of the location, opened from the chosen
/// location's progress, and the level button that records the level and loads the location.
/// </summary>
public sealed class LevelManager : Component
{
    public SceneObject? loadingg;
    public int levelnocity;
    public int levelnodesert;
    public int levelnotown;
    public List<SceneObject> levels = new();
    public List<SceneObject> lockedlevels = new();
    public static LevelManager? instance;

    /// <summary>The grid's title: the location it shows.</summary>
    public Label? title;

    /// <summary>The line under the title that says what opens a locked level, once one is clicked.</summary>
    public Label? hint;

    // The location the grid shows, for the locks' words.
    private LocationEntry? _shown;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnStart()
    {
        for (int k = 0; k < lockedlevels.Count; k++) lockedlevels[k].SetActive(true);
        // A lock carries its level's number, and a click on it says what opens that level.
        for (int k = 0; k < lockedlevels.Count; k++)
        {
            var locked = lockedlevels[k];
            if (locked.FindChild("Number")?.GetComponent<Label>() is { } number) number.Text = Numbers.Text(k + 1);
            locked.GetComponent<Button>()?.OnClick.Add(new OperationBinding(this, nameof(lockedlevel), k + 1));
        }
    }

    /// <summary>What opens level i of the location on show: the win of the level before it, or for the first level what opens the location.</summary>
    public static string WhatOpens(LocationEntry where, int i)
    {
        if (i > 1) return $"Win level {Numbers.Text(i - 1)} to open level {Numbers.Text(i)}.";
        return where.Locked.Length > 0 ? where.Locked + " to open level 1." : "Level 1 opens when the menu starts.";
    }

    /// <summary>A click on the lock of level i: the hint line says what opens it.</summary>
    public void lockedlevel(int i)
    {
        if (hint is null || _shown is null) return;
        hint.Text = WhatOpens(_shown, i);
    }

    /// <summary>Locks the whole grid, then opens as many levels as the location's key says.</summary>
    public void FillGrid(LocationEntry where)
    {
        _shown = where;
        if (hint is not null) hint.Text = "";
        // Only the location's own levels show: a button past its ladder is hidden.
        for (int k = 0; k < levels.Count; k++)
        {
            levels[k].GetComponent<Image>()!.Enabled = false;
            levels[k].SetActive(k < where.Levels);
            lockedlevels[k].SetActive(k < where.Levels);
        }
        var prefs = Host.Prefs;
        Log.Write(prefs.ReadInt(where.ProgressKey).ToString(CultureInfo.InvariantCulture) + where.GridLog);
        int open = prefs.ReadInt(where.ProgressKey);
        Opened(where.Id, open);
        for (int k = 0; k < Math.Min(Math.Min(open, where.Levels), levels.Count); k++)
        {
            levels[k].GetComponent<Image>()!.Enabled = true;
            lockedlevels[k].SetActive(false);
        }
        ShowBests(where, open);
    }

    // The title names the location; each open level shows the best stars it was won with.
    private void ShowBests(LocationEntry where, int open)
    {
        if (title is not null) title.Text = where.Title + " — choose a level";
        for (int k = 0; k < levels.Count; k++)
        {
            if (levels[k].FindChild("Stars")?.GetComponent<Label>() is not { } stars) continue;
            stars.Text = k < open && k < where.Levels ? Play.LevelRecord.Marks(Play.LevelRecord.Best(Host.Prefs, where.Id, k + 1).Stars) : "";
        }
    }

    // The grid's copies of the three first locations' keys; a further location's key is read afresh each time.
    private void Opened(string id, int open)
    {
        switch (id)
        {
            case "city": levelnocity = open; break;
            case "desert": levelnodesert = open; break;
            case "town": levelnotown = open; break;
        }
    }

    public void selectLevel(int i)
    {
        if (UIManager.instance!.Chosen is { } where) Choose(i, where.Scene);
        AdsManager.Instance!.hidebannder();
    }

    private void Choose(int level, string scene)
    {
        Host.Prefs.WriteInt("SelectedLevel", level);
        loadingg!.SetActive(true);
        Host.Scenes.LoadInBackground(scene);
    }
}
