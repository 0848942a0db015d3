using System.Globalization;

namespace Kivo;

/// <summary>
/// Whether a remote value has the form of its key's default: a text for a text, a whole number
/// within 64 bits for an integer, a finite number within the default's range for a float or
/// double, a boolean word for a boolean.
/// </summary>
public static class RemoteValueForm
{
    /// <summary>Why <paramref name="text"/> does not fit the form of <paramref name="defaultValue"/>, or null when it does.</summary>
    /// <param name="isText">The value came as a JSON string (a number or list where a text belongs is refused).</param>
    public static string? Problem(object defaultValue, string text, bool isText)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        ArgumentNullException.ThrowIfNull(text);
        var value = new RemoteConfigValue("", text, RemoteConfigValueSource.Remote);
        switch (defaultValue)
        {
            case string:
                return isText ? null : "not a text";
            case bool:
                return value.TryGetBoolean(out _) ? null : "not true or false";
            case int or long:
                if (value.TryGetLong(out _)) return null;
                return value.TryGetDouble(out var d) && Math.Floor(d) == d ? "a whole number too large for 64 bits" : "not a whole number";
            case float:
                if (!value.TryGetDouble(out var f) || !double.IsFinite(f)) return "not a finite number";
                return Math.Abs(f) > float.MaxValue ? $"out of the range of a float (±{float.MaxValue.ToString(CultureInfo.InvariantCulture)})" : null;
            case double:
                return value.TryGetDouble(out var g) && double.IsFinite(g) ? null : "not a finite number";
            default:
                return null;
        }
    }
}
