namespace ShootingRange.Platform.Input;

/// <summary>What the player can do in a range; each is bound to one key or mouse button (see <see cref="PlayerControls"/>).</summary>
public enum GameAction
{
    WalkForward, WalkBack, WalkLeft, WalkRight, Sprint, Jump,
    Fire, Aim, Reload, NextGun, PreviousGun,
    Gun1, Gun2, Gun3, Gun4, Gun5, Gun6, Gun7, Gun8, Gun9,
    Pause,
}
