/*
 * Links configuration read-back to the ads singleton.
 */
namespace Kivo;

public sealed partial class Config
{
    /// <summary>
    /// LoadConfigs calls this on each read-back, so Init can run repeatedly.
    /// </summary>
    partial void InitAds(string appKey) => Ads.Instance.Init(appKey);
}
