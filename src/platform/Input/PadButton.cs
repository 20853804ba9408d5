namespace ShootingRange.Platform.Input;

/// <summary>The buttons of a game pad, by their place on an ordinary pad (A at the bottom of the four face buttons).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    LeftTrigger, RightTrigger,
    Back, Start,
    Up, Down, Left, Right,
}
