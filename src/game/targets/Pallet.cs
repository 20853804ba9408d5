namespace ShootingRange.Game.Targets;

/// <summary>Counter of a pallet whose load is cleared when only one child (the pallet itself) is left; it reports again if shown again while still that low.</summary>
public sealed class Pallet : GroupCounter
{
    protected override int Left => 1;
}
