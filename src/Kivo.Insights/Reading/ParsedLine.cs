namespace Kivo.Insights.Reading;

/// <summary>
/// What one line held: an event (<see cref="Name"/> set; <see cref="Ticks"/> 0 when its time was
/// bad), or nothing usable, and what was wrong with it, if anything.
/// </summary>
internal readonly record struct ParsedLine(string? Name, long Ticks, EventParameters Parameters, LineProblemKind? Problem, string? Detail)
{
    public static ParsedLine Failed(LineProblemKind kind, string detail) => new(null, 0, EventParameters.None, kind, detail);
}
