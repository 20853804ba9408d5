using ShootingRange.Platform.Content;
using ShootingRange.Platform.Effects;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Play;

/// <summary>A hit target's follow-up: a burst where it stood, one clear for the level goal, and gone a second later.</summary>
public sealed class countdown : Component
{
    public List<Template> obj = new();
    private bool asaa;

    /// <summary>True once the follow-up has run, so this target's clear has been counted.</summary>
    public bool Ran => asaa;

    public void asd()
    {
        if (asaa) return;
        if (GameManager.Instance!.train)
        {
            Destroy(Owner, 0.1f);
            return;
        }
        int r = Random.Range(0, 4);
        // With fewer than five bursts set the pick wraps round; with none there is no burst, but the clear still counts.
        if (obj.Count > 0) EffectPool.Spawn(Host, obj[r % obj.Count], Transform.Position, Euler.FromDegrees(0, -90, 0));
        levelhandlers.instance!.levelstart();
        Destroy(Owner, 1f);
        asaa = true;
    }
}
