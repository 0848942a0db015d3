namespace Kivo;

/// <summary>The outcome handed to a rewarded-video caller.</summary>
public enum RewardedVideoState
{
    /// <summary>Closed before the reward, or refused because another request is pending.</summary>
    Closed = 0,

    /// <summary>Nothing to show.</summary>
    NotReady = 1,

    /// <summary>Showing failed.</summary>
    Failed = 2,

    /// <summary>Watched to the reward.</summary>
    Watched = 3,
}
