using Kivo.Engine.Core;
using Kivo.Engine.Platform;

/// <summary>
/// The troopers the player has bought with banked coins, each by the kind its upgrades have raised
/// it to, kept in the settings store (the save file's record has fixed fields) so that they stand
/// again in every later battle of normal play: after a restart, a picked level, the next level and
/// the next start of the game. Stored as kind names in the order they were bought, "Stone,Arrow".
/// </summary>
public static class PlayerArmy
{
    public const string KEY = "PLAYER_ARMY";

    /// <summary>The stored army; an entry that names no kind is left out with a warning (the rest still stand).</summary>
    public static List<TrooperType> Load()
    {
        var text = PlatformServices.Settings.GetString(KEY, "");
        var army = Parse(text, out var unreadable);
        if (unreadable.Count > 0)
            Log.Warning($"Setting {KEY}: left out {string.Join(", ", unreadable.Select(u => $"'{u}'"))}, which name no trooper kind; the other {army.Count} troopers stand");
        return army;
    }

    /// <summary>Writes the army (the store puts it on disk at the end of the frame).</summary>
    public static void Save(IEnumerable<TrooperType> army) => PlatformServices.Settings.SetString(KEY, Format(army));

    public static string Format(IEnumerable<TrooperType> army) => string.Join(',', army.Select(k => k.ToString()));

    /// <summary>The kinds named in <paramref name="text"/>; empty entries are skipped, ones that name no kind are listed in <paramref name="unreadable"/>.</summary>
    public static List<TrooperType> Parse(string? text, out List<string> unreadable)
    {
        var army = new List<TrooperType>();
        unreadable = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) return army;
        foreach (var entry in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Names only: a number would parse as a kind that does not exist.
            if (!char.IsDigit(entry[0]) && entry[0] != '-' && Enum.TryParse<TrooperType>(entry, ignoreCase: true, out var kind) && Enum.IsDefined(kind))
                army.Add(kind);
            else
                unreadable.Add(entry);
        }
        return army;
    }
}
