/*
 * Keeps the text as given and parses it again on each typed read, using the invariant culture so
 * that the machine's locale cannot change a result. The TryGet methods hold the parsing rules and
 * report a mismatch by returning false. The throwing properties call them and turn that false into
 * an exception.
 */
using System.Globalization;

namespace Kivo;

/// <summary>
/// One value of the remote configuration, held as text and read in the form the caller asks for.
/// A value that does not have that form raises <see cref="FormatException"/> (or
/// <see cref="OverflowException"/> past 64 bits) naming the key.
/// </summary>
public readonly struct RemoteConfigValue
{
    private static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];
    /// <summary>
    /// The empty text is listed here, so a blank value reads as false instead of raising.
    /// </summary>
    private static readonly string[] FalseTexts = ["0", "false", "f", "no", "n", "off", ""];

    public RemoteConfigValue(string key, string text, RemoteConfigValueSource source)
    {
        Key = key;
        StringValue = text;
        Source = source;
    }

    public string Key { get; }

    public string StringValue { get; }

    public RemoteConfigValueSource Source { get; }

    public long LongValue
    {
        get
        {
            if (TryGetLong(out var value)) return value;
            // Only tells the two failures apart: 9223372036854775808, one past the largest long,
            // parses as a decimal and so raises OverflowException, while "1.5" fails here too,
            // since no decimal point is allowed, and raises FormatException.
            if (decimal.TryParse(StringValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                throw new OverflowException($"Remote value '{StringValue}' of \"{Key}\" does not fit a 64-bit integer");
            throw new FormatException($"Remote value '{StringValue}' of \"{Key}\" is not an integer");
        }
    }

    public double DoubleValue =>
        TryGetDouble(out var value) ? value : throw new FormatException($"Remote value '{StringValue}' of \"{Key}\" is not a number");

    public bool BooleanValue =>
        TryGetBoolean(out var value) ? value : throw new FormatException($"Remote value '{StringValue}' of \"{Key}\" is not a boolean");

    public bool TryGetLong(out long value) =>
        long.TryParse(StringValue, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Exponents are accepted but thousands separators are not: "1e3" gives 1000 and "1,000" fails.
    /// NaN and infinities also parse, so a caller that needs a finite number must check for it.
    /// </summary>
    public bool TryGetDouble(out double value) =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public bool TryGetBoolean(out bool value)
    {
        var text = StringValue.Trim();
        // False here may mean a false word or an unknown one, and only the return value tells
        // which: "off" returns true, "maybe" returns false.
        value = IsOneOf(text, TrueTexts);
        return value || IsOneOf(text, FalseTexts);
    }

    private static bool IsOneOf(string text, string[] words)
    {
        foreach (var word in words)
            if (string.Equals(text, word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The text form the service keeps for a default of a supported type.</summary>
    public static string ToText(object value) => value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => throw new ArgumentException($"A remote-configuration default must be a string, integer, float, double or boolean, not {value.GetType().Name}", nameof(value)),
    };

    public override string ToString() => $"{Key}={StringValue} ({Source})";
}
