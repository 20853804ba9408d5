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

    private int _shown = int.MinValue;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnStart()
    {
        var prefs = Host.Prefs;
        // A first run gets the first gun, owned and chosen.
        if (prefs.ReadInt("SelectedGun") == 0)
        {
            prefs.WriteInt("SelectedGun", 1);
            prefs.WriteInt("GunBought1", 1);
        }
        // Next level from level 20 leaves 21 behind; the grid has 20 buttons.
        if (prefs.ReadInt("TownLevel") >= 20) prefs.WriteInt("TownLevel", 20);
        if (prefs.ReadInt("CityLevel") >= 20) prefs.WriteInt("CityLevel", 20);
        if (prefs.ReadInt("DesertLevel") >= 20) prefs.WriteInt("DesertLevel", 20);
    }

    protected override void OnUpdate()
    {
        int total = Host.Prefs.ReadInt("TotalCash");
        if (total == _shown) return;
        _shown = total;
        cash!.Text = Numbers.Text(total);
    }

    public void menutomode()
    {
        mainmenu!.SetActive(false);
        levelmenu!.SetActive(false);
        settingsmenu!.SetActive(false);
        storemenu!.SetActive(false);
    }

    public void mode() => menutomode();

    public void Citymode()
    {
        LevelManager.instance!.FillGrid(LevelManager.Location.City);
        citylevel = true;
        desertlevel = false;
        townlevel = false;
    }

    public void desertmode()
    {
        LevelManager.instance!.FillGrid(LevelManager.Location.Desert);
        desertlevel = true;
        citylevel = false;
        townlevel = false;
    }

    public void townmode()
    {
        LevelManager.instance!.FillGrid(LevelManager.Location.Town);
        townlevel = true;
        citylevel = false;
        desertlevel = false;
    }

    public void SceneChange(int i)
    {
        Host.Scenes.Load(i);
        AdsManager.Instance!.hidebannder();
    }

    public void exitad() => AdsManager.Instance!.showbanner3();

    public void hiddeeeeadsss() => AdsManager.Instance!.hidebannder3();
}
