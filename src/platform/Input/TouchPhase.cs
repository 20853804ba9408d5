namespace ShootingRange.Platform.Input;

/// <summary>Where a touch is in its life; the numbers are the ones the game's logic compares.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
