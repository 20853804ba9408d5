namespace ShootingRange.Game.Targets;

/// <summary>Counter of a pile that is cleared when nothing is left of it; it reports again if shown again while still that low.</summary>
public sealed class boxlogic : GroupCounter
{
    protected override int Left => 0;
}
