using ShootingRange.Platform.Kit;

namespace ShootingRange.Game.Play;

/// <summary>The hit-marker refresh every scoring path uses: the kit player's hit time, then its marker update.</summary>
public static class HitMarker
{
    public static void Refresh()
    {
        var player = FpsPlayer.Instance ?? throw new InvalidOperationException("there is no kit player for the hit marker");
        player.SetHitTime();
        player.UpdateHitMarker();
    }

    /// <summary>The refresh when a kit player is about; false (and nothing done) when there is none.</summary>
    public static bool TryRefresh()
    {
        if (FpsPlayer.Instance is not { IsDestroyed: false } player) return false;
        player.SetHitTime();
        player.UpdateHitMarker();
        return true;
    }
}
