namespace Kivo.Insights.Analysis;

/// <summary>
/// Rewarded videos offered on the HUD → asked for (the offer clicked) → shown → watched to the
/// reward. Shown and watched count the interstitials that stood in for a video too (their own
/// counts are given); the rest are the requests nothing could serve and the shows that failed.
/// </summary>
internal sealed record RewardedFunnel(int Offered, int Clicked, int Shown, int Watched, int NotAvailable, int ShowFailed, int StandInShown, int StandInWatched, int StandInFailed);
