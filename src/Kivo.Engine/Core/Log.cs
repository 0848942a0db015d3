using System.Text;

namespace Kivo.Engine.Core;

/// <summary>
/// The engine's debug log. Messages go to every registered sink; with no sink they go to the
/// standard error stream so nothing is lost in a bare run. A sink that throws is reported on
/// standard error and the other sinks still receive the message. The latest messages are also
/// kept in <see cref="LogHistory"/>.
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

    /// <summary>An error with what was being done, the exception and its causes (inner exceptions), then the stack.</summary>
    public static void Error(Exception exception, string context)
    {
        var text = new StringBuilder().Append(context).Append(": ").Append(exception.GetType().Name).Append(": ").Append(exception.Message);
        // A wrapper's message often hides the real cause: name every inner exception too.
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
            text.Append(" ---> ").Append(inner.GetType().Name).Append(": ").Append(inner.Message);
        Write(LogLevel.Error, text.Append('\n').Append(exception.StackTrace).ToString());
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        LogHistory.Add(entry);
        var current = Volatile.Read(ref sinks);
        if (current.Length == 0)
        {
            if (level >= ConsoleLevel) Console.Error.WriteLine(Format(entry));
            return;
        }
        foreach (var sink in current)
        {
            // Logging runs inside the frame's error handling, so a failing sink must not end the frame.
            try
            {
                sink.Write(entry);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[error] log sink {sink.GetType().Name} failed ({e.GetType().Name}: {e.Message}) on: {Format(entry)}");
            }
        }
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
