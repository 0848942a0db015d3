using System.Text.Json;

namespace Kivo;

/// <summary>
/// Reads the profile record out of a save's JSON field by field, so one bad field does not cost
/// the others: a counter that is not a whole number within 32 bits (a text, a fraction, too
/// large, null) falls back to its fresh-profile value, each with a line naming the field and what
/// it held. A missing field takes its fresh-profile value too, said apart (nothing unreadable is
/// lost with it); a missing first-start time is set to now, so the time since the first start
/// counts from here on instead of being "now" at every read; one that is there is kept as it is.
/// Keys that are not the record's are ignored. A text that is not JSON, or not a JSON object, is no
/// record at all (<see cref="JsonException"/>, <see cref="InvalidDataException"/>).
/// </summary>
public static class SavedProfileReader
{
    /// <summary>The record in <paramref name="json"/>, the lines saying which fields held something unreadable and fell back, and those saying which were missing.</summary>
    public static (Profile.UserData Data, List<string> FellBack, List<string> Missing) Read(string json, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"the profile record is a JSON {root.ValueKind}, not an object");
        var fresh = new Profile.UserData();
        var fellBack = new List<string>();
        var missing = new List<string>();
        var data = new Profile.UserData
        {
            nCoins = Counter(root, nameof(Profile.UserData.nCoins), fresh.nCoins, fellBack, missing),
            level = Counter(root, nameof(Profile.UserData.level), fresh.level, fellBack, missing),
            playCount = Counter(root, nameof(Profile.UserData.playCount), fresh.playCount, fellBack, missing),
            keyCount = Counter(root, nameof(Profile.UserData.keyCount), fresh.keyCount, fellBack, missing),
            firstTime = FirstTime(root, now, fellBack, missing),
        };
        return (data, fellBack, missing);
    }

    private static int Counter(JsonElement root, string field, int fallback, List<string> fellBack, List<string> missing)
    {
        if (!root.TryGetProperty(field, out var value))
        {
            missing.Add($"{field} is missing; set to {fallback}");
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)) return n;
        fellBack.Add($"{field} held {Shown(value)}, not a whole number within 32 bits; set to {fallback}");
        return fallback;
    }

    private static string FirstTime(JsonElement root, DateTime now, List<string> fellBack, List<string> missing)
    {
        var text = Profile.FormatFirstTime(now);
        if (!root.TryGetProperty(nameof(Profile.UserData.firstTime), out var value) || value.ValueKind == JsonValueKind.Null)
        {
            missing.Add($"firstTime is missing; set to now ({text})");
            return text;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            var held = value.GetString()!;
            if (held.Length > 0) return held;
            missing.Add($"firstTime is empty; set to now ({text})");
            return text;
        }
        fellBack.Add($"firstTime held {Shown(value)}, not a date and time; set to now ({text})");
        return text;
    }

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
