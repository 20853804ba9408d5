/*
 * Polls its own child count each frame, reads children beyond the first five as hits, and on the
 * fifth reports one clear to levelhandlers before hiding its parent object.
 */
using System.Numerics;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Effects;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Play;

/// <summary>A target of five parts that breaks down under bullet marks: one part hidden per added mark, cleared at the fifth.</summary>
public sealed class diescript : Component
{
    public Template? Effect;
    /// <summary>
    /// One-shot latches: a count stays past its threshold on later frames, and a repeated clear
    /// would advance the level again.
    /// </summary>
    private bool zzz = true, zzz1 = true, zzz2 = true, zzz3 = true, zzz4 = true, zzz5 = true;

    protected override void OnUpdate()
    {
        var t = Transform;
        // Relies on parts being children 0 to 4, with marks after them: 7 children means parts 4
        // and 3 are hidden.
        if (t.ChildCount > 5 && zzz1) { t.GetChild(4).Owner.SetActive(false); zzz1 = false; }
        if (t.ChildCount > 6 && zzz2) { t.GetChild(3).Owner.SetActive(false); zzz2 = false; }
        if (t.ChildCount > 7 && zzz3) { t.GetChild(2).Owner.SetActive(false); zzz3 = false; }
        if (t.ChildCount > 8 && zzz4) { t.GetChild(1).Owner.SetActive(false); zzz4 = false; }
        if (t.ChildCount > 9 && zzz5) { t.GetChild(0).Owner.SetActive(false); zzz5 = false; }
        if (t.ChildCount > 9 && zzz)
        {
            EffectPool.Spawn(Host, Effect!, t.Position, Quaternion.Identity);
            HitMarker.Refresh();
            zzz = false;
            levelhandlers.instance!.levelstart();
            Owner.Parent!.SetActive(false);
        }
    }
}
