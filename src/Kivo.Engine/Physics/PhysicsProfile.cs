using System.Diagnostics;

namespace Kivo.Engine.Physics;

/// <summary>Time and bytes spent in each <see cref="PhysicsStage"/> of the step, summed over the steps measured.</summary>
internal sealed class PhysicsProfile
{
    private static readonly PhysicsStage[] Stages = Enum.GetValues<PhysicsStage>();

    private long lastTicks;
    private long lastBytes;

    public readonly double[] Milliseconds = new double[Stages.Length];
    public readonly long[] Bytes = new long[Stages.Length];
    public int Steps;

    public void Begin()
    {
        Steps++;
        lastTicks = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends <paramref name="stage"/>: the time since the last mark goes to it.</summary>
    public void Mark(PhysicsStage stage)
    {
        var ticks = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Milliseconds[(int)stage] += (ticks - lastTicks) * 1000.0 / Stopwatch.Frequency;
        Bytes[(int)stage] += bytes - lastBytes;
        lastTicks = ticks;
        lastBytes = bytes;
    }

    public double this[PhysicsStage stage] => Milliseconds[(int)stage];

    public void Reset()
    {
        Array.Clear(Milliseconds);
        Array.Clear(Bytes);
        Steps = 0;
    }

    /// <summary>Mean time and bytes per step of every stage.</summary>
    public override string ToString()
    {
        var n = Math.Max(Steps, 1);
        return string.Join(", ", Stages.Select(p => $"{p} {Milliseconds[(int)p] / n:0.000} ms {Bytes[(int)p] / (double)n:0} B"));
    }
}
