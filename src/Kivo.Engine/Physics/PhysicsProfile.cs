using System.Diagnostics;

namespace Kivo.Engine.Physics;

/// <summary>Time and bytes spent in each phase of the physics step, summed over the steps measured.</summary>
internal sealed class PhysicsProfile
{
    public enum Phase
    {
        SyncIn,
        Solver,
        SyncOut,
        Triggers,
        Callbacks,
    }

    private long lastTicks;
    private long lastBytes;

    public readonly double[] Milliseconds = new double[5];
    public readonly long[] Bytes = new long[5];
    public int Steps;

    public void Begin()
    {
        Steps++;
        lastTicks = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Mark(Phase phase)
    {
        var ticks = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Milliseconds[(int)phase] += (ticks - lastTicks) * 1000.0 / Stopwatch.Frequency;
        Bytes[(int)phase] += bytes - lastBytes;
        lastTicks = ticks;
        lastBytes = bytes;
    }

    public void Reset()
    {
        Array.Clear(Milliseconds);
        Array.Clear(Bytes);
        Steps = 0;
    }

    public override string ToString()
    {
        var n = Math.Max(Steps, 1);
        return string.Join(", ", Enum.GetValues<Phase>().Select(p => $"{p} {Milliseconds[(int)p] / n:0.000} ms {Bytes[(int)p] / (double)n:0} B"));
    }
}
