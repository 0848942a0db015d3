using System.Text;

namespace Kivo.Engine.Core;

/// <summary>
/// The engine's debug log. Messages go to every registered sink; with no sink they go to the
/// standard error stream so nothing is lost in a bare run. A sink that throws is reported on
/// standard error and the other sinks still receive the message. The latest messages are also
/// kept in <see cref="LogHistory"/>.
/// <para>Sinks belong to the code that adds them and what it runs and starts afterwards (a host,
/// its frames, its tasks and threads), like a <see cref="HostScope"/>: a sink added before a host
/// is made hears that host, and runs side by side (tests in parallel) hear only their own.</para>
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILogSink[]?> sinks = new();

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
        var current = sinks.Value ?? [];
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
        ArgumentNullException.ThrowIfNull(sink);
        sinks.Value = [.. sinks.Value ?? [], sink];
    }

    public static void RemoveSink(ILogSink sink) =>
        sinks.Value = (sinks.Value ?? []).Where(s => !ReferenceEquals(s, sink)).ToArray();
}
