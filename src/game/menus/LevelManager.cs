/*
 * Turns a location's saved progress into an open or locked grid, and a level button into a scene
 * load. UIManager's location buttons call FillGrid and set the flag that selectLevel later reads
 * to pick the scene. The chosen level reaches that scene through the "SelectedLevel" preference,
 * which Levels reads when it starts.
 */
using System.Globalization;
using ShootingRange.Game.Ads;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Menus;

/// <summary>
/// The level grid shared by the three locations: 20 buttons under their locks, opened from the chosen
/// location's progress, and the level button that records the level and loads the location.
/// </summary>
public sealed class LevelManager : Component
{
    public enum Location { City, Desert, Town }

    public SceneObject? loadingg;
    public int levelnocity;
    public int levelnodesert;
    public int levelnotown;
    public List<SceneObject> levels = new();
    public List<SceneObject> lockedlevels = new();
    public static LevelManager? instance;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnStart()
    {
        for (int k = 0; k < 20; k++) lockedlevels[k].SetActive(true);
    }

    /// <summary>Locks the whole grid, then opens as many levels as the location's key says.</summary>
    public void FillGrid(Location where)
    {
        var (key, suffix) = where switch
        {
            Location.City => ("CityLevel", "  CityLevel"),
            Location.Desert => ("DesertLevel", "  dersert"),
            _ => ("TownLevel", "  townlevell"),
        };
        // Locking everything first clears what another location opened; both lists need at least
        // 20 entries, or the index throws.
        for (int k = 0; k < 20; k++)
        {
            levels[k].GetComponent<Image>()!.Enabled = false;
            lockedlevels[k].SetActive(true);
        }
        var prefs = Host.Prefs;
        Log.Write(prefs.ReadInt(key).ToString(CultureInfo.InvariantCulture) + suffix);
        int open = prefs.ReadInt(key);
        switch (where)
        {
            case Location.City: levelnocity = open; break;
            case Location.Desert: levelnodesert = open; break;
            default: levelnotown = open; break;
        }
        // Progress 3 opens indexes 0 to 2; zero or less opens none, and levels.Count caps a larger
        // value.
        for (int k = 0; k < Math.Min(open, levels.Count); k++)
        {
            levels[k].GetComponent<Image>()!.Enabled = true;
            lockedlevels[k].SetActive(false);
        }
    }

    public void selectLevel(int i)
    {
        var menu = UIManager.instance!;
        // UIManager sets one flag and clears the other two, so one scene loads; with none set,
        // only the banner is hidden.
        if (menu.townlevel) Choose(i, "ShootingRange3Town");
        if (menu.citylevel) Choose(i, "ShootingRange3City");
        if (menu.desertlevel) Choose(i, "ShootingRange3Desert");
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
