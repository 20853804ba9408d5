using System.Numerics;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Effects;

/// <summary>
/// Effect objects spawned from templates (a figure's poof, a blast) put away once their bursts are spent and
/// shown again for the next, so a hit builds no objects. Only a template whose root is a burst that ends its own
/// object (its <see cref="ParticleBurst.DestroyAfter"/>) is kept: showing it again raises every burst in it again.
/// </summary>
public static class EffectPool
{
    /// <summary>Copies of one template kept put away at most; any more go as before.</summary>
    public const int MaxKeptPerTemplate = 4;

    private sealed class Pool
    {
        public readonly Dictionary<Template, Queue<SceneObject>> Free = new();
        public readonly Dictionary<Template, bool> Keepable = new();
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Host, Pool> Pools = new();

    /// <summary>Shows a put-away copy of the template where asked, or spawns one as <see cref="Host.Spawn"/> does.</summary>
    public static SceneObject Spawn(Host host, Template template, Vector3 position, Quaternion rotation)
    {
        var pool = Pools.GetOrCreateValue(host);
        if (pool.Free.TryGetValue(template, out var free))
        {
            while (free.TryDequeue(out var kept))
            {
                if (kept.IsDestroyed || kept.Host != host) continue;
                kept.Transform.Position = position;
                kept.Transform.Rotation = rotation;
                var burst = kept.GetComponent<ParticleBurst>()!;
                kept.SetActive(true);
                burst.PutAwayAfter(burst.DestroyAfter);
                return kept;
            }
        }
        var obj = host.Spawn(template, position, rotation);
        if (!pool.Keepable.TryGetValue(template, out bool keepable)) pool.Keepable[template] = keepable = OnlyBursts(obj);
        if (keepable && obj.GetComponent<ParticleBurst>() is { DestroyAfter: > 0 } root) root.KeepFor(template);
        return obj;
    }

    // Only bursts, which raise their particles again each time they are shown: anything else might do its work
    // once, at its start, and a copy shown again would leave it out.
    private static bool OnlyBursts(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is not ParticleBurst) return false;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            if (!OnlyBursts(obj.Transform.GetChild(i).Owner)) return false;
        return true;
    }

    /// <summary>A kept effect whose bursts are spent: hidden until the next, or removed when enough are kept.</summary>
    internal static void PutAway(Host host, Template template, SceneObject obj)
    {
        var pool = Pools.GetOrCreateValue(host);
        if (!pool.Free.TryGetValue(template, out var free)) pool.Free[template] = free = new Queue<SceneObject>(MaxKeptPerTemplate);
        if (free.Count >= MaxKeptPerTemplate)
        {
            host.Destroy(obj);
            return;
        }
        obj.SetActive(false);
        free.Enqueue(obj);
    }
}
