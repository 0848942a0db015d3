namespace Kivo.Engine.Hosting.Recording;

/// <summary>
/// A file of the data directory as the recorded run found it at its start, by the name the game
/// gave it (not a path: the game alone decides where a replay writes it back).
/// </summary>
public sealed record RecordedFile(string Name, byte[] Content);
