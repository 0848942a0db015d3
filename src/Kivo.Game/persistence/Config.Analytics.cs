namespace Kivo;

public sealed partial class Config
{
    /// <summary>
    /// The tuning values in force, named by their remote keys, for the analytics event that
    /// records them at every read-back (the ad-mediation key and the catalogue address are not
    /// tuning values and stay out).
    /// </summary>
    public EventParameter[] TuningValues() =>
    [
        ("interstitial_capping_time", (double)InterstitialCappingTime),
        ("first_interstitial_capping_time", (double)FirstInterstitialCappingTime),
        ("interstitial_reward_capping_time", (double)InterstitialRewardedVideoCappingTime),
        ("interstitial_as_rewarded_video", InterstitialAsRewadedVideo),
        ("games_for_interstitial", GamesForInterstitial),
        ("games_for_rating", GamesForRating),
        ("reward_multiplier", RewardMultiplier),
        ("mini_xpromo_start_hour", MiniXPromoStartHour),
        ("mini_xpromo_width", MiniXPromoWidth),
        ("mini_xpromo_height", MiniXPromoHeight),
        ("default_music", DefaultMusic),
        ("new_level_design", NewLevelDesign),
    ];
}
