using Kivo;
using Kivo.Engine.Platform;

/// <summary>
/// Which first-time hints a profile has been through, kept in the settings store as the names of
/// those done ("goal,meteor"), so each shows once per profile. A profile that already played
/// before the hints existed (coins, levels, an army, completed plays) counts every hint as done.
/// </summary>
public static class FirstTimeHintStore
{
    public const string KEY = "FIRST_TIME_HINTS";

    /// <summary>Every hint's name, in the order they come.</summary>
    public static readonly string[] All = ["goal", "meteor", "shop", "smite", "catapult"];

    /// <summary>The hints done on this profile; on a profile that has never met them, none (a new player) or all (one who played before).</summary>
    public static HashSet<string> Done()
    {
        var store = PlatformServices.Settings;
        if (!store.HasKey(KEY))
        {
            var returning = Profile.Instance is { } p && (p.PlayCount > 0 || p.CoinAmount > 0 || p.Level > 1) || PlayerArmy.Load().Count > 0;
            store.SetString(KEY, returning ? string.Join(',', All) : "");
        }
        return store.GetString(KEY, "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Records <paramref name="hint"/> as done (written at the end of the frame).</summary>
    public static void MarkDone(string hint)
    {
        var done = Done();
        if (!done.Add(hint)) return;
        PlatformServices.Settings.SetString(KEY, string.Join(',', All.Where(done.Contains).Concat(done.Where(d => !All.Contains(d)))));
    }
}
