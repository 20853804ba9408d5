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

    /// <summary>The buttons that turn the grid to the page before and after, shown only for a location of more levels than tiles.</summary>
    public SceneObject? previousPage;
    public SceneObject? nextPage;

    // The location the grid shows, for the locks' words.
    private LocationEntry? _shown;

    // The page on show: its tiles stand for levels from _page × tiles + 1 on.
    private int _page;

    // The highest open level, as the key read when the grid was filled.
    private int _open;

    /// <summary>The page on show, from 0.</summary>
    public int Page => _page;

    /// <summary>How many pages of tiles a location of so many levels takes.</summary>
    public int PagesOf(int levelCount) => levels.Count == 0 ? 1 : Math.Max(1, (levelCount + levels.Count - 1) / levels.Count);

    /// <summary>The grid's tile of a level (1-based) on the page that holds it: the built-in player presses it by name.</summary>
    public static int TileOf(int level, int tiles) => tiles <= 0 ? level : (level - 1) % tiles + 1;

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
        previousPage?.GetComponent<Button>()?.OnClick.Add(new OperationBinding(this, nameof(previouspage)));
        nextPage?.GetComponent<Button>()?.OnClick.Add(new OperationBinding(this, nameof(nextpage)));
        previousPage?.SetActive(false);
        nextPage?.SetActive(false);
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
        hint.Text = WhatOpens(_shown, _page * lockedlevels.Count + i);
    }

    /// <summary>
    /// Locks the whole grid, then opens as many levels as the location's key says, on the page that holds the
    /// highest open level (the first page for a location of no more levels than tiles).
    /// </summary>
    public void FillGrid(LocationEntry where)
    {
        _shown = where;
        var prefs = Host.Prefs;
        Log.Write(prefs.ReadInt(where.ProgressKey).ToString(CultureInfo.InvariantCulture) + where.GridLog);
        int open = prefs.ReadInt(where.ProgressKey);
        Opened(where.Id, open);
        _open = open;
        int last = Math.Clamp(Math.Min(open, where.Levels), 1, where.Levels);
        ShowPage(levels.Count == 0 ? 0 : (last - 1) / levels.Count);
    }

    /// <summary>The previous page button: the grid turns back one page.</summary>
    public void previouspage() => TurnTo(_page - 1, previousPage, nextPage);

    /// <summary>The next page button: the grid turns on one page.</summary>
    public void nextpage() => TurnTo(_page + 1, nextPage, previousPage);

    // A turn keeps the pad's focus on a page button: on the one pressed, or on the other when that one goes.
    private void TurnTo(int page, SceneObject? pressed, SceneObject? other)
    {
        if (_shown is null || page < 0 || page >= PagesOf(_shown.Levels)) return;
        ShowPage(page);
        var ui = Host.Ui;
        if (pressed?.GetComponent<Button>() is { } from && ui.Focused == from && !pressed.ActiveSelf && other?.GetComponent<Button>() is { } to)
            ui.Focused = to;
    }

    // Shows one page of the location on show: its tiles numbered, open ones unlocked with their best stars, tiles past
    // the ladder hidden.
    private void ShowPage(int page)
    {
        var where = _shown!;
        _page = page;
        int first = page * levels.Count;
        if (hint is not null) hint.Text = "";
        for (int k = 0; k < levels.Count; k++)
        {
            int level = first + k + 1;
            levels[k].GetComponent<Image>()!.Enabled = level <= _open && level <= where.Levels;
            levels[k].SetActive(level <= where.Levels);
            lockedlevels[k].SetActive(level <= where.Levels && !(level <= _open));
            if (levels[k].FindChild("Number")?.GetComponent<Label>() is { } number) number.Text = Numbers.Text(level);
            if (lockedlevels[k].FindChild("Number")?.GetComponent<Label>() is { } locked) locked.Text = Numbers.Text(level);
        }
        int pages = PagesOf(where.Levels);
        PageButton(previousPage, page > 0, first - levels.Count + 1, first);
        PageButton(nextPage, page < pages - 1, first + levels.Count + 1, Math.Min(first + 2 * levels.Count, where.Levels));
        ShowBests(where, _open);
    }

    // A page button shows only where there is a page its way, and names the levels it turns to.
    private static void PageButton(SceneObject? button, bool shown, int from, int to)
    {
        if (button is null) return;
        button.SetActive(shown);
        if (shown && button.FindChild("Levels")?.GetComponent<Label>() is { } range) range.Text = Numbers.Text(from) + "\u2013" + Numbers.Text(to);
    }

    // The title names the location; each open level shows the best stars it was won with.
    private void ShowBests(LocationEntry where, int open)
    {
        if (title is not null) title.Text = where.Title + " — choose a level";
        int first = _page * levels.Count;
        for (int k = 0; k < levels.Count; k++)
        {
            if (levels[k].FindChild("Stars")?.GetComponent<Label>() is not { } stars) continue;
            int level = first + k + 1;
            stars.Text = level <= open && level <= where.Levels ? Play.LevelRecord.Marks(Play.LevelRecord.Best(Host.Prefs, where.Id, level).Stars) : "";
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
        // A tile stands for its level on the page on show.
        if (UIManager.instance!.Chosen is { } where) Choose(_page * levels.Count + i, where.Scene);
        AdsManager.Instance!.hidebannder();
    }

    private void Choose(int level, string scene)
    {
        // Counted from 1, since Levels shows layout level - 1 and returns to the menu below 1.
        Host.Prefs.WriteInt("SelectedLevel", level);
        loadingg!.SetActive(true);
        Host.Scenes.LoadInBackground(scene);
    }
}
