namespace ShootingRange.Game.Play;

/// <summary>Adding to the saved cash total, which holds a 32-bit int.</summary>
public static class Cash
{
    /// <summary>
    /// The total plus the pay, held at the largest (or smallest) value the key can hold rather than wrapping:
    /// a player near the top who wins once more must not find their cash gone negative.
    /// </summary>
    public static int Plus(int total, int pay) => (int)Math.Clamp((long)total + pay, int.MinValue, int.MaxValue);
}
