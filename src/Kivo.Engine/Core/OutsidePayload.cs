namespace Kivo.Engine.Core;

/// <summary>
/// One reading from outside as a recording keeps it: the value in its text form, or how the work
/// that should have produced it failed (its message) or that it was cancelled.
/// </summary>
public readonly record struct OutsidePayload(OutsidePayloadKind Kind, string Text)
{
    public static OutsidePayload Value(string text) => new(OutsidePayloadKind.Value, text);

    public static OutsidePayload Failure(string message) => new(OutsidePayloadKind.Failure, message);

    public static OutsidePayload Cancelled => new(OutsidePayloadKind.Cancelled, "");
}
