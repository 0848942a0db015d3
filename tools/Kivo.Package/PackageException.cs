namespace Kivo.Package;

/// <summary>A package cannot be made; the message says why, for the person who asked.</summary>
internal sealed class PackageException(string message) : Exception(message);
