namespace ShootingRange.Platform.Kit;

/// <summary>
/// The game's step inside every weapon's firing routine: called once per shot, after the fire sound and
/// before a pending reload is cancelled and the muzzle flash and shell start.
/// </summary>
public interface IShotHook
{
    void OnShot(Weapon weapon);
}

/// <summary>The game's steps of the player's death routine, run after the kit's own.</summary>
public interface IDeathSteps
{
    void OnPlayerDied(FpsPlayer player);
}
