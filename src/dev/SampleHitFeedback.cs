using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Dev;

/// <summary>On the kit range's shot object: a hit on a "head" or "body" part shows the hit marker and rings a cue.</summary>
public sealed class SampleHitFeedback : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag is not ("head" or "body")) return;
        Host.Audio.Play(ClipLibrary.Get(tag == "head" ? "cue-head" : "cue-body"));
        Log.Write("kit range: hit " + tag + " of " + (other.Owner.Parent?.Name ?? other.Owner.Name));
        var player = FpsPlayer.Instance!;
        player.SetHitTime();
        player.UpdateHitMarker();
        GetComponent<RigidBody>()!.IsKinematic = true;
    }
}
