namespace Kivo;

/// <summary>What the desktop package manager answers to a launch query for an installed application.</summary>
public sealed record LaunchIntent(string PackageName);
