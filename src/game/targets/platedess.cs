namespace ShootingRange.Game.Targets;

/// <summary>A clay plate: only a shot breaks it (six children of its own, so the seventh is the mark); no timer, impacts or taps.</summary>
public sealed class platedess : ShatteringProp
{
    public platedess() : base(time: 5) { }

    protected override int OwnChildren => 6;

    protected override bool BreaksOtherwise => false;
}
