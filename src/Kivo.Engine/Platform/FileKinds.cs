using System.Runtime.InteropServices;
using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>
/// Tells what a path is without opening it, so a named pipe or a device where a data file
/// belongs is refused at once instead of blocking the reader (opening a pipe waits for a writer,
/// reading a device may never end). Links are followed. Linux asks <c>statx</c>, whose record has
/// one layout on every architecture; macOS asks <c>stat</c>; elsewhere only folders are told
/// apart (there are no pipes among ordinary paths on Windows).
/// </summary>
public static partial class FileKinds
{
    // File type bits of st_mode, the same on Linux and macOS.
    private const int TypeMask = 0xF000;
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int StatxModeOffset = 28;
    private const int MacModeOffset = 4;
    private const int RecordBytes = 512;

    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    private static int probeMissing;

    /// <summary>What <paramref name="path"/> names, following links.</summary>
    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && Volatile.Read(ref probeMissing) == 0)
        {
            var probed = Probe(path);
            if (probed is not null) return probed.Value;
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return OperatingSystem.IsWindows() ? FileKind.Regular : FileKind.Unknown;
    }

    /// <summary>Plain words for a kind that is not a regular file, for messages: "a named pipe (FIFO)", "a folder", ….</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.NamedPipe => "a named pipe (FIFO)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "of an unknown kind",
    };

    internal static FileKind FromMode(int mode) => (mode & TypeMask) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.NamedPipe,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Unknown,
    };

    // The kind from the C library, or null when it cannot say (no such call here, or an error
    // other than "not there", such as a folder on the way that may not be searched: the reader
    // that opens the path then reports the real reason).
    private static unsafe FileKind? Probe(string path)
    {
        var record = stackalloc byte[RecordBytes];
        new Span<byte>(record, RecordBytes).Clear();
        try
        {
            int result;
            int offset;
            if (OperatingSystem.IsLinux())
            {
                result = statx(AT_FDCWD, path, 0, STATX_TYPE, record);
                offset = StatxModeOffset;
            }
            else
            {
                result = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? stat(path, record) : stat64(path, record);
                offset = MacModeOffset;
            }
            if (result == 0) return FromMode(*(ushort*)(record + offset));
            var error = Marshal.GetLastPInvokeError();
            return error is ENOENT or ENOTDIR ? FileKind.Missing : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An old C library: folders are still told apart, anything else counts as a file.
            if (Interlocked.Exchange(ref probeMissing, 1) == 0)
                Log.Warning($"Cannot tell named pipes and devices from files on this system ({e.Message}); only folders are refused as data files");
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int stat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int stat64(string path, byte* buffer);
}
