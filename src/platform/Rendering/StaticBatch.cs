using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Rendering;

/// <summary>
/// Marks a group of scenery that never moves: the renderer merges every mesh under it that shares a
/// texture into one, so a whole range costs a handful of draw calls.
/// </summary>
public sealed class StaticBatch : Component
{
}
