using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>Reports one clear when its bottle list is empty; it looks only at the list the scene gave it, never at the bottles.</summary>
public sealed class bottledestructed : Component
{
    public List<SceneObject> bottles = new();
    private bool asdw = true;

    protected override void OnUpdate()
    {
        if (bottles.Count != 0 || !asdw) return;
        asdw = false;
        ClearReport.Send(this);
    }
}
