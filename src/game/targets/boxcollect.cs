namespace ShootingRange.Game.Targets;

/// <summary>Counter of a pile of boxes that is cleared when one child is left (its base); it reports again if shown again while still that low.</summary>
public sealed class boxcollect : GroupCounter
{
    protected override int Left => 1;
}
