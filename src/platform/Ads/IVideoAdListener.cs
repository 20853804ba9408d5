namespace ShootingRange.Platform.Ads;

/// <summary>What the video ad service tells its listeners, always on the frame thread.</summary>
public interface IVideoAdListener
{
    void OnVideoReady(string placementId);

    void OnVideoError(string message);

    void OnVideoStart(string placementId);

    void OnVideoFinish(string placementId, ShowResult result);
}
