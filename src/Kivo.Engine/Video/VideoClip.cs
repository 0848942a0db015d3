using Kivo.Engine.Platform;

namespace Kivo.Engine.Video;

/// <summary>
/// A video the player can show: a file on disk, or the bytes of a resource built into the game.
/// The backend decodes it; the clip itself only says where the pictures are.
/// </summary>
public sealed class VideoClip
{
    private VideoClip(string name, string? filePath, byte[]? bytes, string extension)
    {
        Name = name;
        FilePath = filePath;
        Bytes = bytes;
        Extension = extension;
    }

    public string Name { get; }

    /// <summary>The full path of the file the clip plays, when it is a file.</summary>
    public string? FilePath { get; }

    /// <summary>The encoded video, when the clip came from a resource.</summary>
    public byte[]? Bytes { get; }

    /// <summary>The container's file extension with its dot (".mp4"), or empty.</summary>
    public string Extension { get; }

    /// <exception cref="FileNotFoundException">No such file.</exception>
    public static VideoClip FromFile(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"Video file '{full}' does not exist", full);
        return new VideoClip(name ?? Path.GetFileNameWithoutExtension(full), full, null, Path.GetExtension(full));
    }

    public static VideoClip FromBytes(string name, byte[] bytes, string extension = ".mp4")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) throw new ArgumentException($"Video clip '{name}' has no bytes", nameof(bytes));
        return new VideoClip(name, null, bytes, extension ?? "");
    }

    /// <summary>
    /// The clip at a resource path: a clip registered there, or the bytes of an embedded resource
    /// (kept registered as a clip, so later loads share it). None when nothing is there.
    /// </summary>
    public static VideoClip? FromResources(IResources resources, string path)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (resources.TryLoad<VideoClip>(path, out var registered)) return registered;
        if (!resources.TryLoadBytes(path, out var bytes) || bytes.Length == 0) return null;
        var clip = FromBytes(Path.GetFileNameWithoutExtension(path), bytes, Path.GetExtension(path));
        resources.Register(path, clip);
        return clip;
    }

    public override string ToString() => FilePath ?? $"{Name}{Extension} ({Bytes?.Length ?? 0} bytes)";
}
