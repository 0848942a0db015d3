using System.Globalization;
using Kivo.Engine.Platform;

/// <summary>
/// Progress through the level list beyond the profile's <c>Level</c>: the round (how many times
/// the whole list has been played through: each round starts the spawn economy one level
/// higher) and the best result of each level (the most coins banked in one completed play),
/// kept in the settings store.
/// </summary>
public static class LevelProgress
{
    public const string ROUND_KEY = "LEVEL_ROUND";
    public const string BEST_KEY_PREFIX = "LEVEL_BEST_";

    /// <summary>Economy levels each round adds to every level's start.</summary>
    public const int EconomyStepPerRound = 1;

    /// <summary>0 on the first pass through the list, 1 on the second, …</summary>
    public static int Round
    {
        get => Math.Max(0, PlatformServices.Settings.GetInt(ROUND_KEY, 0));
        set => PlatformServices.Settings.SetInt(ROUND_KEY, Math.Max(0, value));
    }

    /// <summary>"LEVEL_BEST_003" for level 3.</summary>
    public static string BestKey(int level) => BEST_KEY_PREFIX + level.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>The most coins banked in one completed play of the level, or none before its first completion.</summary>
    public static int? Best(int level)
    {
        var settings = PlatformServices.Settings;
        var key = BestKey(level);
        return settings.HasKey(key) ? Math.Max(0, settings.GetInt(key)) : null;
    }

    /// <summary>Keeps <paramref name="coins"/> as the level's best when it beats the stored one (or none is stored); true when it does.</summary>
    public static bool RecordBest(int level, int coins)
    {
        var best = Best(level);
        if (best is { } b && b >= coins) return false;
        PlatformServices.Settings.SetInt(BestKey(level), Math.Max(0, coins));
        return true;
    }

    /// <summary>The level after <paramref name="level"/>: the next one, or after the last the first one a round later.</summary>
    public static (int Level, int Round) Next(int level, int round, int count)
    {
        if (count < 1) return (1, round + 1);
        return level >= count ? (1, round + 1) : (Math.Max(1, level + 1), round);
    }

    /// <summary>Where the spawn economy starts for a level in a round.</summary>
    public static int EconomyStart(LevelInfo level, int round) => level.EconomyStart + Math.Max(0, round) * EconomyStepPerRound;

    /// <summary>Levels played through so far counting rounds: level 2 of the second round of 12 is 14.</summary>
    public static int Overall(int level, int round, int count) => Math.Max(0, round) * Math.Max(1, count) + Math.Max(1, level);
}
