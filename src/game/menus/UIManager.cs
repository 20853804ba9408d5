using ShootingRange.Game.Ads;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Menus;

/// <summary>
/// The main menu: its panels, the cash always in view, the start-up repairs of saved state, the location
/// buttons, scene change by index and the exit question's banner.
/// </summary>
public sealed class UIManager : Component
{
    public SceneObject? mainmenu;
    public SceneObject? modemenu;
    public SceneObject? levelmenu;
    public SceneObject? settingsmenu;
    public SceneObject? storemenu;
    public Label? cash;
    public bool citylevel;
    public bool desertlevel;
    public bool townlevel;
    public static UIManager? instance;

    /// <summary>The card a location the menu was not drawn with gets; named in the scene, so it is checked with it.</summary>
    public Platform.Content.Template? modecard;

    private int _shown = int.MinValue;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnStart()
    {
        // The developer scenes are for the game's makers: their button shows only when started with --developer,
        // whatever fails below.
        if (!Host.Developer) Host.Find("Canvas/Main/More")?.SetActive(false);
        var prefs = Host.Prefs;
        // A first run gets the first gun, owned and chosen.
        if (prefs.ReadInt("SelectedGun") == 0)
        {
            prefs.WriteInt("SelectedGun", 1);
            prefs.WriteInt("GunBought1", 1);
        }
        // Next level from the last level leaves one past it behind; the grid has a button for each level.
        var table = LocationTable.Of(Host);
        foreach (var where in table.All)
            if (prefs.ReadInt(where.ProgressKey) >= where.Levels) prefs.WriteInt(where.ProgressKey, where.Levels);
        ModeCards.PlaceMissing(Host, table);
        ModeCards.ShowLocks(Host, table);
    }

    protected override void OnUpdate()
    {
        int total = Host.Prefs.ReadInt("TotalCash");
        if (total == _shown) return;
        _shown = total;
        cash!.Text = Numbers.Cash(total);
    }

    public void menutomode()
    {
        mainmenu!.SetActive(false);
        levelmenu!.SetActive(false);
        settingsmenu!.SetActive(false);
        storemenu!.SetActive(false);
    }

    public void mode() => menutomode();

    /// <summary>The location chosen last on the mode menu, or null before any.</summary>
    public LocationEntry? Chosen { get; private set; }

    public void Citymode() => Choose(LocationTable.Of(Host).ByMode(nameof(Citymode)));

    public void desertmode() => Choose(LocationTable.Of(Host).ByMode(nameof(desertmode)));

    public void townmode() => Choose(LocationTable.Of(Host).ByMode(nameof(townmode)));

    /// <summary>The mode button of any location, by its place in the location table.</summary>
    public void locationmode(int i)
    {
        var table = LocationTable.Of(Host);
        if (i < 0 || i >= table.Count) throw new ArgumentOutOfRangeException(nameof(i), i, $"{LocationTable.FileName} lists {table.Count} locations");
        Choose(table.All[i]);
    }

    // Fills the grid, then marks this location chosen and no other.
    private void Choose(LocationEntry where)
    {
        LevelManager.instance!.FillGrid(where);
        Chosen = where;
        citylevel = where.Id == "city";
        desertlevel = where.Id == "desert";
        townlevel = where.Id == "town";
    }

    public void SceneChange(int i)
    {
        Host.Scenes.Load(i);
        AdsManager.Instance!.hidebannder();
    }

    public void exitad() => AdsManager.Instance!.showbanner3();

    public void hiddeeeeadsss() => AdsManager.Instance!.hidebannder3();
}
