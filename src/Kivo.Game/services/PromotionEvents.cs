namespace Kivo;

/// <summary>
/// Where the promotion view reports what the player saw and tapped. Until the analytics manager
/// is in place the events go straight to the cloud provider's analytics.
/// </summary>
internal static class PromotionEvents
{
    public static void LogEvent(string name, string paramName, string paramValue) =>
        GamePlatform.Cloud.Analytics.LogEvent(name, [new CloudParameter(paramName, paramValue)]);
}
