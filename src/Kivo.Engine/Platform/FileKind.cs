namespace Kivo.Engine.Platform;

/// <summary>What a path names once symbolic links are followed.</summary>
public enum FileKind
{
    /// <summary>Nothing there (or a link that leads nowhere).</summary>
    Missing = 0,
    Regular = 1,
    Directory = 2,
    NamedPipe = 3,
    CharacterDevice = 4,
    BlockDevice = 5,
    Socket = 6,
    /// <summary>Something the platform could not say (the check is not available here); treated as a file.</summary>
    Unknown = 7,
}
