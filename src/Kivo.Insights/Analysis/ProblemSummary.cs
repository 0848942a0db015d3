using Kivo.Insights.Reading;

namespace Kivo.Insights.Analysis;

/// <summary>What could not be used, by kind, with the first lines of each kind and the unknown event names.</summary>
internal sealed record ProblemSummary(
    int Torn, int NotAnEvent, int BadTime, int SinksDisagree, int UnknownEvents,
    IReadOnlyList<ProblemSummary.Unknown> UnknownNames, IReadOnlyList<LineProblem> Examples)
{
    internal sealed record Unknown(string Name, int Count);

    public int Total => Torn + NotAnEvent + BadTime + SinksDisagree + UnknownEvents;
}
