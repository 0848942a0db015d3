namespace Kivo.Engine.Core;

/// <summary>How the outside work behind an <see cref="OutsidePayload"/> ended.</summary>
public enum OutsidePayloadKind : byte
{
    Value = 0,
    Failure = 1,
    Cancelled = 2,
}
