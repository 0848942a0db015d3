namespace Kivo.Insights.Reading;

/// <summary>A line (1-based) of a file that could not be used as it stands, and why.</summary>
internal readonly record struct LineProblem(string File, int Line, LineProblemKind Kind, string Detail);
