namespace Kivo.Engine.Core;

/// <summary>
/// A replay's stand-in for the exception the outside work threw when the session was recorded:
/// the same message, so what the game logs and shows is the same.
/// </summary>
public sealed class OutsideFailureException(string message) : Exception(message);
