using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kivo.Engine.Platform;

/// <summary>
/// JSON for plain records: public fields and properties in declaration order, names as written,
/// compact, text left readable (no escaping of non-ASCII letters or '+'). Files are written
/// atomically.
/// </summary>
public static class JsonRecords
{
    public static JsonSerializerOptions Options { get; } = Make(indented: false);

    public static JsonSerializerOptions IndentedOptions { get; } = Make(indented: true);

    public static string ToJson<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>Parses a record; throws <see cref="JsonException"/> naming the fault for malformed text.</summary>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    public static T? ReadFile<T>(string path) => FromJson<T>(File.ReadAllText(path));

    public static void WriteFile<T>(string path, T value, bool indented = true) =>
        AtomicFile.WriteAllText(path, ToJson(value, indented));

    private static JsonSerializerOptions Make(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
