namespace Kivo;

/// <summary>Outcome of the cloud services' dependency check; only <see cref="Available"/> lets the game start.</summary>
public enum DependencyStatus
{
    Available = 0,

    /// <summary>Something the services need is not there and could not be made (for example the data directory).</summary>
    Missing = 1,

    /// <summary>It is there but cannot be written (for example a read-only data directory).</summary>
    NotWritable = 2,

    /// <summary>Any other failure.</summary>
    Failed = 3,
}
