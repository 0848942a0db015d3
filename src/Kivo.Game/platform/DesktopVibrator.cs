using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Vibration on a machine without a motor: each request is recorded and shown as a brief nudge
/// of the screen edges (see <see cref="VibrationNudge"/>) in the running world.
/// </summary>
public static class DesktopVibrator
{
    /// <summary>Length of the device's own default vibration.</summary>
    public const int DEFAULT_MILLISECONDS = 400;

    /// <summary>Vibrations kept (the oldest go first), so a long play does not pile them up.</summary>
    public const int KEPT_RECORDS = 256;

    private static readonly List<VibrationRecord> History = new();

    static DesktopVibrator() => StaticState.Register(() =>
    {
        lock (History) History.Clear();
    });

    public static IReadOnlyList<VibrationRecord> Recorded
    {
        get { lock (History) return History.ToArray(); }
    }

    public static void Vibrate(int milliseconds, int amplitude, bool deviceDefault)
    {
        if (milliseconds < 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), $"A vibration cannot last {milliseconds} ms");
        var world = World.Current;
        lock (History)
        {
            if (History.Count == KEPT_RECORDS) History.RemoveAt(0);
            History.Add(new VibrationRecord(milliseconds, amplitude, deviceDefault, world?.Clock.RealTime ?? 0));
        }
        if (world is null)
        {
            Log.Info($"Vibration {milliseconds} ms at {amplitude} (no world to show it)");
            return;
        }
        world.GetSystem<VibrationNudge>().Start(milliseconds / 1000f, amplitude);
    }
}
