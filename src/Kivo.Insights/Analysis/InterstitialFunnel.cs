namespace Kivo.Insights.Analysis;

/// <summary>
/// Interstitials asked for in a break (past the caps) → found an advert loaded → shown → clicked.
/// <see cref="Ready"/> is the requests not answered by one of the three reasons nothing was
/// loaded: <see cref="StateAvailable"/> ("ad_fs_ready": the controller thought one was loaded,
/// the network had none), <see cref="LoadFailed"/> and <see cref="NotReady"/> (still loading).
/// </summary>
internal sealed record InterstitialFunnel(int Requested, int Ready, int Shown, int Clicked, int StateAvailable, int LoadFailed, int NotReady, int ShowFailed);
