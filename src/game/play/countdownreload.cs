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
        ClassInstance.Live(GameManager.Instance)!.lost = true;
        SoundManager.instance!.playclips(7);
        AdsManager.Instance!.ShowInter();
        Invoke(nameof(lose), 2);
    }

    public void lose()
    {
        Time.TimeScale = 0;
        Panels.Show(Host, ClassInstance.Live(GameManager.Instance)!.losepanal!);
    }

    /// <summary>The reload button: asks for the rewarded video whose payment refills the gun, and stops the count where it is.</summary>
    public void reloadd()
    {
        Time.TimeScale = 1;
        AdsManager.Instance!.ShowRewardedVideo();
        Log.Write("Reloadbtn");
        Host.Prefs.WriteInt("getbullets", 1);
        StopAllSequences();
    }

    public void timeset() => Time.TimeScale = 1;

    /// <summary>Runs the countdown again from the number shown.</summary>
    public void sss() => StartSequence(Countdown());
}
