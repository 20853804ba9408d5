// The layout kinds and what each counts are the game's own, so the generator and the game never disagree.
global using Kind = ShootingRange.Game.Targets.TargetKind;
global using TargetKinds = ShootingRange.Game.Targets.TargetKinds;
