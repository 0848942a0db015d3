using System.Text.Json;
using System.Text.Json.Nodes;
using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// What a problem report must never carry. The rule for settings: a key is left out when one of
/// its words (split at underscores, dashes, dots, spaces and case changes: "IS_DEFAULT_ID" is
/// IS, DEFAULT, ID; "adAppKey" is ad, App, Key) is one of <see cref="SecretWords"/>, or when its
/// value is one of the secrets in use (the save's pass phrase, the ad key). Those secret values
/// are also blanked wherever else they appear in a report (other settings' text, log lines, the
/// summary).
/// </summary>
public static class ReportSecrets
{
    public const string Blank = "[secret left out]";

    /// <summary>Secrets shorter than this are not searched for in free text (they would blank ordinary words).</summary>
    public const int MinimumScrubbedLength = 4;

    public static readonly IReadOnlySet<string> SecretWords = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "pass", "passphase", "passphrase", "password", "passwd", "pwd", "secret", "token", "key", "apikey", "appkey",
        "id", "auth", "credential", "credentials", "cert", "private",
    };

    /// <summary>The secret values in use now: the save's pass phrase and the ad key (the setting's or default, and the one configured).</summary>
    public static IReadOnlyList<string> ValuesInUse()
    {
        var values = new List<string> { Profile.PASSPHASE, Config.IS_DEFAULT_ID };
        var config = World.Current?.FindFirst<Config>(includeInactive: true);
        if (config is not null && !string.IsNullOrEmpty(config.AdAppKey)) values.Add(config.AdAppKey);
        return values.Where(v => !string.IsNullOrEmpty(v)).Distinct(StringComparer.Ordinal).ToArray();
    }

    public static bool IsSecretKey(string key) => Words(key).Any(SecretWords.Contains);

    /// <summary>Splits the entries into those a report may show and the keys of those it leaves out.</summary>
    public static (IReadOnlyList<KeyValuePair<string, object>> Shown, IReadOnlyList<string> LeftOut) Filter(
        IEnumerable<KeyValuePair<string, object>> entries, IReadOnlyCollection<string> secretValues)
    {
        var shown = new List<KeyValuePair<string, object>>();
        var leftOut = new List<string>();
        foreach (var entry in entries)
        {
            var secretValue = entry.Value is string s && s.Length > 0 && secretValues.Contains(s, StringComparer.Ordinal);
            if (secretValue || IsSecretKey(entry.Key)) leftOut.Add(entry.Key);
            else shown.Add(entry.Value is string text ? new(entry.Key, Scrub(text, secretValues)) : entry);
        }
        return (shown, leftOut);
    }

    /// <summary>The text with every secret value of at least <see cref="MinimumScrubbedLength"/> characters replaced by <see cref="Blank"/>.</summary>
    public static string Scrub(string text, IReadOnlyCollection<string> secretValues)
    {
        foreach (var secret in secretValues)
            if (secret.Length >= MinimumScrubbedLength) text = text.Replace(secret, Blank, StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// JSON text (settings, remote values) without its secrets: every member, at any depth, whose
    /// key is a secret key or whose text value is a secret in use is left out. Text that is not
    /// JSON keeps its form, with the secret values blanked.
    /// </summary>
    public static string WithoutSecrets(string json, IReadOnlyCollection<string> secretValues)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            return Scrub(json, secretValues);
        }
        if (root is null) return json;
        try
        {
            Strip(root, secretValues);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A key twice in one object is JSON this store refuses anyway; keep its form, blanked.
            return Scrub(json, secretValues);
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    private static void Strip(JsonNode node, IReadOnlyCollection<string> secretValues)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj.ToArray())
                {
                    var secretValue = value is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 0 && secretValues.Contains(text, StringComparer.Ordinal);
                    if (secretValue || IsSecretKey(key)) obj.Remove(key);
                    else if (value is not null) Strip(value, secretValues);
                }
                break;
            case JsonArray array:
                foreach (var item in array)
                    if (item is not null) Strip(item, secretValues);
                break;
        }
    }

    /// <summary>The words of a key: runs of letters and digits, split again where lower case meets upper case.</summary>
    public static IEnumerable<string> Words(string key)
    {
        var start = -1;
        for (var i = 0; i <= key.Length; i++)
        {
            var inWord = i < key.Length && char.IsLetterOrDigit(key[i]);
            if (inWord && start >= 0 && StartsWord(key, i))
            {
                yield return key[start..i];
                start = i;
            }
            if (inWord && start < 0) start = i;
            if (!inWord && start >= 0)
            {
                yield return key[start..i];
                start = -1;
            }
        }
    }

    // "adKey" splits before K; "XPromo" splits before P (an upper-case run ends where a word in lower case begins).
    private static bool StartsWord(string key, int i)
    {
        if (!char.IsUpper(key[i])) return false;
        var previous = key[i - 1];
        if (char.IsLower(previous) || char.IsDigit(previous)) return true;
        return char.IsUpper(previous) && i + 1 < key.Length && char.IsLower(key[i + 1]);
    }
}
