namespace ShootingRange.Game.Targets;

/// <summary>Counter of a stack of bottles that is cleared when two children or fewer are left; it reports again if shown again while still that low.</summary>
public sealed class bottlelogicofstack : GroupCounter
{
    protected override int Left => 2;
}
