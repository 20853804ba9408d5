using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>
/// A group of a layout (a stack, a pile, a pallet) that counts as cleared once few enough children are left:
/// one clear, and the group hides itself. Hidden children still count; destroyed ones once they have left.
/// </summary>
public abstract class GroupCounter : Component
{
    /// <summary>The most children a cleared group may still have.</summary>
    protected abstract int Left { get; }

    protected override void OnUpdate()
    {
        if (Transform.ChildCount > Left) return;
        ClearReport.Send(this);
        Owner.SetActive(false);
    }
}
