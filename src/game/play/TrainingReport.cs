using System.Globalization;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Play;

/// <summary>The training report's numbers, filled when the report comes up: the hits the pass test read, and the shots of the run.</summary>
public sealed class TrainingReport : Component
{
    public Label? hits;
    public Label? shots;
    public Label? mark;

    protected override void OnStart()
    {
        var manager = ClassInstance.Live(GameManager.Instance)!;
        hits!.Text = ((int)manager.shotshittedhh).ToString(CultureInfo.InvariantCulture);
        shots!.Text = manager.TrainingShots.ToString(CultureInfo.InvariantCulture);
        if (mark is not null) mark.Text = GameManager.PassMark.ToString(CultureInfo.InvariantCulture);
    }
}
