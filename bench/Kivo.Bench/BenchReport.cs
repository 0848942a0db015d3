using System.Globalization;

namespace Kivo.Bench;

/// <summary>Prints figures as <c>RESULT name value unit</c>, one per line.</summary>
public sealed class BenchReport
{
    private readonly List<(string Name, double Value, string Unit)> results = new();

    public IReadOnlyList<(string Name, double Value, string Unit)> Results => results;

    public void Result(string name, double value, string unit)
    {
        results.Add((name, value, unit));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {name} {value:0.####} {unit}"));
    }

    /// <summary>A line of context (goal, setup) that is not a figure.</summary>
    public void Note(string text) => Console.WriteLine("# " + text);
}
