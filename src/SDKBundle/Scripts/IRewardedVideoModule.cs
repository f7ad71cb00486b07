namespace SDKBundle;

/// <summary>Receives the ad network's rewarded-video events.</summary>
public interface IRewardedVideoModule
{
    /// <summary>A rewarded video finished loading.</summary>
    void RewardedVideoLoaded();

    /// <summary>A rewarded video could not be loaded.</summary>
    void RewardedVideoFailedToLoad();

    /// <summary>A rewarded video is on screen.</summary>
    void RewardedVideoShown();

    /// <summary>A rewarded video could not be shown.</summary>
    void RewardedVideoFailedToShow();

    /// <summary>The network approved the reward for the video being shown.</summary>
    void RewardedVideoRewardUser();

    /// <summary>The rewarded video was closed.</summary>
    void RewardedVideoClosed();

    /// <summary>The user tapped the rewarded video.</summary>
    void RewardedVideoClicked();
}
