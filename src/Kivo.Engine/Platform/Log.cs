namespace Kivo.Engine.Platform;

/// <summary>
/// The engine's debug log. Messages go to every registered sink; with no sink they go to the
/// standard error stream so nothing is lost in a bare run.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];

    /// <summary>Lowest level written to the console fallback and console sink.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Information;

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        var current = Volatile.Read(ref sinks);
        if (current.Length == 0)
        {
            if (level >= ConsoleLevel) Console.Error.WriteLine(Format(entry));
            return;
        }
        foreach (var sink in current) sink.Write(entry);
    }

    public static string Format(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "[warning] " + entry.Message,
        LogLevel.Error => "[error] " + entry.Message,
        _ => "[info] " + entry.Message,
    };

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }
}
