namespace ShootingRange.Platform.Hosting;

/// <summary>A stage of the frame run by a module the host does not know (physics, taps and UI input).</summary>
public interface IFrameStage
{
    void Run(Host host);
}
