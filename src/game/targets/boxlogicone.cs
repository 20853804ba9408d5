using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>Counter of a pile that is cleared once nothing is left of it, and only ever once.</summary>
public sealed class boxlogicone : Component
{
    private bool once;

    protected override void OnUpdate()
    {
        if (Transform.ChildCount != 0 || once) return;
        once = true;
        ClearReport.Send(this);
        Owner.SetActive(false);
    }
}
