namespace Kivo.Engine.Hosting.Recording;

/// <summary>A file that is not a recording this build can replay: damaged, cut short, of another version, or not a recording at all. The message says which, in one sentence.</summary>
public sealed class RecordingException(string message, Exception? inner = null) : Exception(message, inner);
