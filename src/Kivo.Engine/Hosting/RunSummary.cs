using System.Globalization;
using System.Text;
using Kivo.Engine.Core;

namespace Kivo.Engine.Hosting;

/// <summary>
/// The one line a finished run prints: <c>summary frames=… stage=… objects=… managed_mb=…</c>
/// plus the game's keys. Problem reports carry the same line for the run so far.
/// </summary>
public static class RunSummary
{
    /// <summary>The line; <paramref name="extra"/> adds the host's own figures (the start-up time) after the game's.</summary>
    public static string Line(World world, int frames, IGameEntry? game, IReadOnlyDictionary<string, string>? extra = null)
    {
        var values = new Dictionary<string, string>
        {
            ["frames"] = frames.ToString(CultureInfo.InvariantCulture),
            ["stage"] = world.ActiveStage.Name,
        };
        try
        {
            game?.AddSummary(world, values);
        }
        catch (Exception e)
        {
            world.ExceptionHandler(e, "game summary");
        }
        foreach (var (key, value) in extra ?? new Dictionary<string, string>()) values[key] = value;
        values["objects"] = world.LiveObjectCount.ToString(CultureInfo.InvariantCulture);
        values["managed_mb"] = (GC.GetTotalMemory(false) / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
        var line = new StringBuilder("summary");
        // frames and stage first, the game's figures next, memory last, as the line is read left to right.
        foreach (var key in new[] { "frames", "stage" }.Concat(values.Keys.Where(k => k is not ("frames" or "stage" or "objects" or "managed_mb"))).Concat(["objects", "managed_mb"]))
            line.Append(' ').Append(key).Append('=').Append(values[key].Replace(' ', '_'));
        return line.ToString();
    }
}
