using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>A button's way to send one more grenade: another throw cycle of the level's thrower.</summary>
public sealed class explode : Component
{
    public void asd() => ProjectionScript.instance!.zxc();
}
