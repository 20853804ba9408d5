using System.Numerics;

namespace ShootingRange.Platform.Input;

/// <summary>One touch of this frame: its finger, phase and position in window pixels (top-left origin).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta);
