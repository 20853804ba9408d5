namespace ShootingRange.Platform.Ads;

/// <summary>The video ad service: videos by placement, reported to every listener.</summary>
public interface IVideoAdService
{
    void Initialize(string gameId, bool testMode);

    void AddListener(IVideoAdListener listener);

    void RemoveListener(IVideoAdListener listener);

    /// <summary>Whether the default placement has a video ready.</summary>
    bool IsReady();

    bool IsReady(string placementId);

    void Show(string placementId);
}
