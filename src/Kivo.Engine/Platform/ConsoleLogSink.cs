namespace Kivo.Engine.Platform;

/// <summary>Writes messages at or above a level to standard error.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Information) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= minimum) Console.Error.WriteLine(Log.Format(entry));
    }
}
