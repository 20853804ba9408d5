using System.Globalization;
using ShootingRange.Game.Ads;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Play;

/// <summary>
/// The reload panel: five real seconds counted down on its label, then the level is lost (and, two game
/// seconds later, paused under the lose panel) unless the reload button asks for a rewarded video first.
/// </summary>
public sealed class countdownreload : Component
{
    public static countdownreload? instance;
    private int timeee = 5;
    public Label? tim;

    // The label is written every frame; its text is remade only when the number changes.
    private int _shown = int.MinValue;
    private string _text = "";

    // The count makes no sound, so players who read captions get one for each number shown.
    private static readonly string[] CaptionTexts =
        ["[reload countdown: 0]", "[reload countdown: 1]", "[reload countdown: 2]", "[reload countdown: 3]", "[reload countdown: 4]", "[reload countdown: 5]"];

    /// <summary>The seconds counter the label shows.</summary>
    public int Seconds => timeee;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    protected override void OnStart() => StartSequence(Countdown());

    /// <summary>
    /// The gun ran dry again after a paid video: the panel is back, so its count is too, from 5 as the first
    /// time. Without this the number left from the last time stays up, frozen, under a panel that keeps
    /// every other button from the player.
    /// </summary>
    protected override void OnShownAgain()
    {
        if (ClassInstance.Live(GameManager.Instance) is { lost: true }) return;
        StopAllSequences();
        timeee = 5;
        StartSequence(Countdown());
    }

    protected override void OnUpdate()
    {
        if (timeee != _shown)
        {
            _shown = timeee;
            _text = timeee.ToString(CultureInfo.InvariantCulture);
            if (timeee >= 0 && timeee < CaptionTexts.Length) Host.Audio.Captions.Show(CaptionTexts[timeee]);
        }
        tim!.Text = _text;
    }

    // Real seconds: the count goes on while the game is paused.
    private IEnumerator<Wait> Countdown()
    {
        yield return Wait.ForRealSeconds(1);
        for (int n = 0; n < 4; n++)
        {
            timeee -= 1;
            yield return Wait.ForRealSeconds(1);
        }
        Lost();
    }

    // After an unpaid video: from the number shown, a second each, down to 1, and then lost as ever.
    private IEnumerator<Wait> CountOn()
    {
        yield return Wait.ForRealSeconds(1);
        while (timeee > 1)
        {
            timeee -= 1;
            yield return Wait.ForRealSeconds(1);
        }
        Lost();
    }

    private void Lost()
    {
        // A level won while the count ran (by the last round, still in flight) is not lost by it.
        if (ClassInstance.Live(levelhandlers.instance) is { won: true }) return;
        var manager = ClassInstance.Live(GameManager.Instance)!;
        manager.lost = true;
        SoundManager.instance!.playclips(7);
        AdsManager.Instance!.ShowInter();
        Invoke(nameof(lose), 2);
        // The count is over: its panel goes now, not when the lose panel comes two game seconds (and an advert)
        // later, so nothing is left to click that would reload a lost level. The call above still runs: it
        // waits on this component, not on its panel being shown.
        manager.reloadpanal?.SetActive(false);
    }

    public void lose()
    {
        Time.TimeScale = 0;
        Panels.ShowLost(Host, ClassInstance.Live(GameManager.Instance)!);
    }

    /// <summary>
    /// The reload button: asks for the rewarded video whose payment refills the gun, and stops the count where
    /// it is. With no video to show (none loaded, no ad service) the count goes on: stopped, it would leave the
    /// panel up with no way on, since the panel keeps every other button and key from the player.
    /// </summary>
    public void reloadd()
    {
        // A lost level has nothing to reload for (the player died while the count ran): no video, nothing owed.
        if (ClassInstance.Live(GameManager.Instance) is { lost: true }) return;
        Time.TimeScale = 1;
        var ads = AdsManager.Instance!;
        bool showing = Host.Ads.Video.IsReady(ads.mySurfacingId);
        ads.ShowRewardedVideo();
        Log.Write("Reloadbtn");
        Host.Prefs.WriteInt("getbullets", 1);
        if (showing) StopAllSequences();
    }

    /// <summary>The rewarded video ended without paying (skipped, or it failed): the count goes on from where it stopped.</summary>
    public void Unpaid()
    {
        if (!Owner.ActiveInHierarchy || ClassInstance.Live(GameManager.Instance) is { lost: true }) return;
        StopAllSequences();
        StartSequence(CountOn());
    }

    public void timeset() => Time.TimeScale = 1;

    /// <summary>Runs the countdown again from the number shown.</summary>
    public void sss() => StartSequence(Countdown());
}
