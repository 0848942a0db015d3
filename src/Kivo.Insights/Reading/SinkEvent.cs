namespace Kivo.Insights.Reading;

/// <summary>
/// One event as one sink wrote it: UTC ticks, its name (interned), its parameters (none for a
/// name-only event; always none in the design sink) and where it was read.
/// </summary>
internal readonly record struct SinkEvent(long Ticks, string Name, EventParameters Parameters, int File, int Line);
