namespace Kivo;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteConfigValueSource
{
    /// <summary>Neither fetched nor defaulted: an empty value.</summary>
    Static = 0,
    Default = 1,
    Remote = 2,
}
