namespace Kivo.Engine.Core;

/// <summary>Receives every message written through <see cref="Log"/>.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
