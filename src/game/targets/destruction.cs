using ShootingRange.Game.Play;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>A bottle that shatters when shot and counts one clear for the level goal; it also breaks by impact, projectile, tap or its own timer, which count nothing.</summary>
public sealed class destruction : ShatteringProp
{
    public static destruction? instance;

    /// <summary>True: a shot skips the hit marker and leaves the bottle group alone.</summary>
    public bool notbottle;

    public destruction() : base(time: 2) { }

    protected override void OnCreate() => ClassInstance.Replace(ref instance, this);

    protected override void OnShot()
    {
        ClearReport.Send(this);
        if (notbottle) return;
        HitMarker.TryRefresh();
        // The group behind the pointer may have gone already (only the first group registers); the clear is
        // counted above and the bottle still breaks, so it is only said.
        if (ClassInstance.Live(bottlelogic.instance) is { } group) group.bottledie();
        else Log.Write("no bottle group to remove for " + Owner.Name);
    }
}
