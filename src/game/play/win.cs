using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Play;

/// <summary>The win panel's labels: the level's cleared count, goal and accuracy, and the cash total.</summary>
public sealed class win : Component
{
    public Label? cashh;
    public Label? total;
    public Label? shot;
    public Label? acc;

    /// <summary>
    /// Differs from a total of 0, so the first update fills the label even then.
    /// </summary>
    private int _cash = int.MinValue;

    protected override void OnStart()
    {
        var manager = GameManager.Instance!;
        shot!.Text = manager.shots;
        total!.Text = manager.tota;
        acc!.Text = manager.acc;
    }

    protected override void OnUpdate()
    {
        int cash = Host.Prefs.ReadInt("TotalCash");
        if (cash == _cash) return;
        _cash = cash;
        cashh!.Text = Menus.Numbers.Cash(cash);
    }
}
