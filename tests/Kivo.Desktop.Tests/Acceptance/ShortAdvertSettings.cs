namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>Settings for a data directory whose adverts load in 0.2 s and last a second or two, so a test waits seconds, not minutes.</summary>
internal static class ShortAdvertSettings
{
    /// <summary>
    /// Writes the settings; <paramref name="hintsSeen"/> also marks every first-time hint as seen,
    /// so the HUD is a returning player's (no goal line pushing the developer panel's rows down).
    /// </summary>
    public static void WriteInto(string dataDirectory, bool hintsSeen = false)
    {
        Directory.CreateDirectory(dataDirectory);
        var hints = hintsSeen ? $"\"{FirstTimeHintStore.KEY}\": \"{string.Join(',', FirstTimeHintStore.All)}\"" : "";
        File.WriteAllText(Path.Combine(dataDirectory, "settings.json"), $$"""
            { "int": { "ads_load_latency_ms": 200 }, "float": { "ads_rewarded_seconds": 2.0, "ads_interstitial_seconds": 1.0 }, "string": { {{hints}} } }
            """);
    }
}
