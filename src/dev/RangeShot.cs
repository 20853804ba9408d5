using ShootingRange.Game.Targets;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Dev;

/// <summary>
/// On a developer range's shot object: a hit on a figure's "head" or "body" rings a cue, shows the hit
/// marker and knocks the figure down (it falls, its walker stops, it goes after a while). No score is kept.
/// </summary>
public sealed class RangeShot : Component
{
    public float removeAfter = 2.5f;

    protected override void OnTriggerEnter(Collider other)
    {
        var part = other.Owner;
        if (part.Tag is not ("head" or "body")) return;
        Host.Audio.Play(ClipLibrary.Get(part.Tag == "head" ? "cue-head" : "cue-body"));
        var figure = part.GetComponentInParent<RigidBody>();
        Log.Write("range: hit " + part.Tag + " of " + (figure?.Owner.Name ?? part.Name));
        part.Tag = "asd";
        if (FpsPlayer.Instance is { IsDestroyed: false } player)
        {
            player.SetHitTime();
            player.UpdateHitMarker();
        }
        GetComponent<RigidBody>()!.IsKinematic = true;
        if (figure is null) return;
        figure.UseGravity = true;
        if (figure.GetComponent<targetAI>() is { } walker) walker.Enabled = false;
        Destroy(figure.Owner, removeAfter);
    }
}
