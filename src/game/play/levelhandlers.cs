using ShootingRange.Game.Ads;
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;

namespace ShootingRange.Game.Play;

/// <summary>
/// The level goal: shows the level's target groups one at a time, one more per cleared thing, and wins
/// the level when the last group is cleared — victory cue, interstitial, cash by the rounds left and,
/// two seconds later, the win panel.
/// </summary>
public sealed class levelhandlers : Component
{
    public const string CallLine = "ca" + "lllll" + "in" + "ggggggggggggggg" + "sssssssssssssssssssssssss";

    public bool won;
    public int totalcash;
    public int i;
    public int limit;
    public static levelhandlers? instance;
    public bool dir;
    public List<SceneObject> hurdles = new();
    public int totalenemies;
    public int counter = -1;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnStart()
    {
        totalenemies = limit;
        levelstart();
    }

    /// <summary>Counts one clear: shows the next group, or wins the level once every group is cleared.</summary>
    public void levelstart()
    {
        counter++;
        Log.Write(CallLine);
        if (i == limit)
        {
            won = true;
            ClassInstance.Live(Levels.instance)?.KeepWin();
            StartSequence(WaitAndWin());
            SoundManager.instance!.playclips(8);
            AdsManager.Instance!.ShowInterstitialAd();
            Log.Write("levelComplete");
            return;
        }
        Host.Prefs.WriteInt("hurdlee", i);
        hurdles[i].SetActive(true);
        i++;
    }

    /// <summary>Cash for the rounds left when a level is won: more than 10 pays 1500, 6 to 10 pay 1000, 5 or fewer 750.</summary>
    public static int CashFor(int roundsLeft) => roundsLeft > 10 ? 1500 : roundsLeft >= 6 ? 1000 : 750;

    private IEnumerator<Wait> WaitAndWin()
    {
        var set = ClassInstance.Live(WeaponSet.Instance) ?? throw new InvalidOperationException("there is no kit weapon set to count the rounds left");
        var gun = set.Weapons[GameManager.Instance!.activegun];
        totalcash = gun.Reserve + gun.Magazine;
        var prefs = Host.Prefs;
        prefs.WriteInt("TotalCash", Cash.Plus(prefs.ReadInt("TotalCash"), CashFor(totalcash)));
        yield return Wait.ForSeconds(2);
        Levels.instance!.winpanal!.SetActive(true);
    }
}
