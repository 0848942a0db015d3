namespace Kivo.Engine.Core;

/// <summary>Severity of a log message.</summary>
public enum LogLevel
{
    Information = 0,
    Warning = 1,
    Error = 2,
}
