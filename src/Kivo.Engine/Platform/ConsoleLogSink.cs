using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>Writes messages at or above <see cref="Log.ConsoleLevel"/> to standard error (with a log file beside it, warnings and errors; everything with --verbose).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= Log.ConsoleLevel) Console.Error.WriteLine(Log.Format(entry));
    }
}
