using System.Runtime.InteropServices;

namespace Kivo.Tests.Support;

/// <summary>
/// Puts something other than a regular file where a data file belongs: a named pipe, a folder,
/// a device (a link to /dev/zero, which never ends), and a link to each of the first two.
/// </summary>
public static partial class SpecialFiles
{
    /// <summary>The kinds a table of cases runs through.</summary>
    public static readonly string[] Kinds = ["fifo", "folder", "device", "link-to-fifo", "link-to-folder"];

    /// <summary>Makes the thing of <paramref name="kind"/> at <paramref name="path"/> (its folder is made); returns what the game's line should name.</summary>
    public static string Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo":
                Fifo(path);
                return "named pipe";
            case "folder":
                Directory.CreateDirectory(path);
                return "folder";
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                return "character device";
            case "link-to-fifo":
                Fifo(path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                return "named pipe";
            case "link-to-folder":
                Directory.CreateDirectory(path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                return "folder";
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a special file kind");
        }
    }

    public static void Fifo(string path)
    {
        if (mkfifo(path, 0x1B6 /* 0666 */) != 0)
            throw new IOException($"mkfifo '{path}' failed: error {Marshal.GetLastPInvokeError()}");
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);
}
