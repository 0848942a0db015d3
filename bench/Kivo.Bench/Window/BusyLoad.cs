namespace Kivo.Bench.Window;

/// <summary>
/// A fixed background job the benchmark starts itself, so a "busy" run's load is known: threads
/// that keep a core each busy with integer work until disposed.
/// </summary>
internal sealed class BusyLoad : IDisposable
{
    private readonly Thread[] threads;
    private volatile bool stop;

    public BusyLoad(int threadCount)
    {
        threads = new Thread[threadCount];
        for (var i = 0; i < threadCount; i++)
        {
            var seed = (uint)(i + 1) * 2654435761u;
            threads[i] = new Thread(() => Spin(seed)) { IsBackground = true, Name = "busy load " + i };
            threads[i].Start();
        }
    }

    public int Threads => threads.Length;

    /// <summary>Half the cores, at least one.</summary>
    public static int HalfTheCores => Math.Max(1, Environment.ProcessorCount / 2);

    private void Spin(uint state)
    {
        var sink = 0u;
        while (!stop)
        {
            for (var i = 0; i < 100_000; i++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                sink += state;
            }
        }
        GC.KeepAlive(sink);
    }

    public void Dispose()
    {
        stop = true;
        foreach (var t in threads) t.Join();
    }
}
