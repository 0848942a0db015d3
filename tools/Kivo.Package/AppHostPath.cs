using System.Text;

namespace Kivo.Package;

/// <summary>
/// Points a published program (the .NET app host) at its app from another folder. The SDK writes
/// the app's file name, relative to the host, into a zero-filled 1 KiB slot inside the host;
/// rewriting that slot lets the Linux package keep one "kivo" program at its top and the 230 files
/// it starts in lib/. The host must hold the old name exactly once, in such a slot.
/// </summary>
internal static class AppHostPath
{
    /// <summary>The room the host keeps for the app's path, less its closing zero.</summary>
    public const int SlotSize = 1024;

    public static byte[] Rewrite(byte[] host, string oldPath, string newPath)
    {
        var old = Encoding.UTF8.GetBytes(oldPath);
        var replacement = Encoding.UTF8.GetBytes(newPath);
        if (replacement.Length >= SlotSize) throw new PackageException($"the app path '{newPath}' does not fit the program's {SlotSize}-byte slot");
        var at = host.AsSpan().IndexOf(old);
        if (at < 0 || host.AsSpan(at + 1).IndexOf(old) >= 0)
            throw new PackageException($"the program does not name its app '{oldPath}' exactly once; it cannot be pointed at '{newPath}'");
        var slotEnd = at + Math.Max(replacement.Length, old.Length) + 1;
        if (slotEnd > host.Length || host.AsSpan(at + old.Length, slotEnd - at - old.Length).ContainsAnyExcept((byte)0))
            throw new PackageException($"the program's app path '{oldPath}' is not followed by room for '{newPath}'");
        var patched = (byte[])host.Clone();
        patched.AsSpan(at, slotEnd - at).Clear();
        replacement.CopyTo(patched, at);
        return patched;
    }
}
