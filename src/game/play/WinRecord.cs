using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Play;

/// <summary>
/// The win panel's rating: the stars by a rule the panel spells out, the accuracy, the time and the cash the
/// win paid, and "New best" when the win beat the level's best, which it then keeps.
/// </summary>
public sealed class WinRecord : Component
{
    public Label? stars;
    public Label? rule;
    public Label? newBest;
    public Label? time;
    public Label? paid;

    private bool _recorded;

    protected override void OnStart()
    {
        if (_recorded || levelhandlers.instance is not { } tracker || LevelFrame.Instance is not { } frame) return;
        _recorded = true;
        int fired = Host.Prefs.ReadInt("shootsFired");
        int cleared = Math.Max(tracker.counter, 0);
        var result = new LevelResult(AccuracyOf(cleared, fired), tracker.totalcash, frame.Seconds);
        int earned = LevelRecord.StarsFor(result);
        stars!.Text = LevelRecord.Marks(earned);
        rule!.Text = LevelRecord.Rule;
        time!.Text = LevelRecord.Clock(result.Seconds);
        paid!.Text = Menus.Numbers.Cash(levelhandlers.CashFor(tracker.totalcash));
        bool best = frame.Where is { } where && frame.Level >= 1
            && LevelRecord.Record(Host.Prefs, where.Id, frame.Level, result);
        newBest!.Text = best ? "New best" : "";
    }

    /// <summary>Clears per shot in percent, at most 100 (a shotgun shot or a blast can clear several); no shot counts as 100.</summary>
    public static float AccuracyOf(int cleared, int fired) =>
        fired <= 0 ? 100 : MathF.Min(100, MathF.Round(cleared * 1000f / fired) / 10f);
}
