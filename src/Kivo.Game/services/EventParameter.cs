using System.Globalization;

namespace Kivo;

/// <summary>
/// One name/value parameter of a game event with several (<see cref="Analytics.LogEvent(string, ReadOnlySpan{EventParameter})"/>).
/// Values travel as text, as the one-parameter events' do; numbers are written in the invariant
/// culture, so a report reads them the same on every machine. A tuple converts implicitly:
/// <c>LogEvent("level_start", ("level", 3), ("round", 0))</c>.
/// </summary>
public readonly record struct EventParameter(string Name, string Value)
{
    public static implicit operator EventParameter((string Name, string Value) p) => new(p.Name, p.Value);

    public static implicit operator EventParameter((string Name, int Value) p) => new(p.Name, p.Value.ToString(CultureInfo.InvariantCulture));

    public static implicit operator EventParameter((string Name, long Value) p) => new(p.Name, p.Value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Seconds and other measures: three decimals at most, never an exponent.</summary>
    public static implicit operator EventParameter((string Name, double Value) p) => new(p.Name, Number(p.Value));

    public static implicit operator EventParameter((string Name, bool Value) p) => new(p.Name, p.Value ? "true" : "false");

    // NaN and infinities have no place in a report: they are written as 0.
    private static string Number(double value) =>
        double.IsFinite(value) ? Math.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture) : "0";
}
