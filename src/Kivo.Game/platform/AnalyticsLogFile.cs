using System.Text.Json;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// Appends analytics events as JSON lines to one file, creating its folder; safe to call from
/// several threads. The desktop services use it so events can be read back after a run. A write
/// that fails is logged as a warning and the event dropped: analytics must never break the game.
/// </summary>
public sealed class AnalyticsLogFile
{
    private readonly object gate = new();

    public AnalyticsLogFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("An analytics log needs a file path", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Appends one event; false (with a warning logged) when it could not be written.</summary>
    public bool Append(string name, IEnumerable<KeyValuePair<string, object?>>? parameters, float? valueToSum = null)
    {
        var record = new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("O"),
            ["name"] = name,
        };
        if (valueToSum.HasValue) record["valueToSum"] = valueToSum.Value;
        if (parameters is not null)
        {
            var values = new Dictionary<string, object?>();
            foreach (var (key, value) in parameters) values[key] = value;
            record["parameters"] = values;
        }
        string line;
        try
        {
            line = JsonSerializer.Serialize(record) + "\n";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or JsonException)
        {
            // A value JSON cannot hold (NaN, a cycle, an odd type) costs this event, not the game.
            Log.Warning($"Analytics: event '{name}' dropped, its values cannot be written: {e.Message}");
            return false;
        }
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                File.AppendAllText(Path, line);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics: event '{name}' dropped, cannot write '{Path}': {e.Message}");
                return false;
            }
        }
    }
}
