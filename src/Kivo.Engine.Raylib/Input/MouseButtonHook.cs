using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo.Engine.Raylib.Input;

/// <summary>
/// Hears the window's mouse buttons as events, not as a state read once per frame: a press and
/// a release that both fall between two frames (a touchpad tap, a quick click) would otherwise
/// cancel out. It puts its own button callback in front of the window library's (which it
/// still calls), found in the library's full symbol table because the library does not export
/// its window layer. Where that is not possible it says so once and the input stays per frame.
/// </summary>
internal static unsafe partial class MouseButtonHook
{
    /// <summary>One button change, in the order the window system reported them.</summary>
    public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

    private const string SetCallbackName = "glfwSetMouseButtonCallback";
    private const string ExportedName = "GetWindowHandle";
    private const int Capacity = 64;

    private static readonly ButtonEvent[] pending = new ButtonEvent[Capacity];
    private static int count;
    private static int dropped;
    private static nint previous;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> setCallback;

    /// <summary>Installs the hook on the open window (each new window needs it again); false, after a warning, where it cannot.</summary>
    public static bool TryInstall()
    {
        count = 0;
        var why = Install();
        if (why is null) return true;
        Log.Warning($"Quick mouse clicks may be missed: {why}");
        return false;
    }

    /// <summary>The button changes since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<ButtonEvent> Events => pending.AsSpan(0, count);

    public static void Clear()
    {
        count = 0;
        if (dropped == 0) return;
        Log.Warning($"{dropped} mouse button events came faster than the frames and were dropped");
        dropped = 0;
    }

    private static string? Install()
    {
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) return "there is no window";
        if (setCallback == null && FindSetCallback() is { } problem) return problem;
        var ours = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton;
        var before = setCallback(window, ours);
        if (before == ours) return null;
        if (before == 0)
        {
            // Nothing was there to pass the events on to: put things back as they were.
            setCallback(window, 0);
            return "the window library had no button callback to chain to";
        }
        previous = before;
        return null;
    }

    private static string? FindSetCallback()
    {
        if (!OperatingSystem.IsLinux()) return "the window library's button events are only reached on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, ExportedName, out var exported))
            return "the window library was not found";
        Dl_info info;
        if (dladdr(exported, &info) == 0 || info.dli_fname == 0) return "the window library's file could not be located";
        var path = Marshal.PtrToStringUTF8(info.dli_fname)!;
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Find(File.ReadAllBytes(path), new HashSet<string>(StringComparer.Ordinal) { SetCallbackName, ExportedName });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            return $"'{path}' could not be read ({e.Message})";
        }
        if (!symbols.TryGetValue(SetCallbackName, out var setAt) || !symbols.TryGetValue(ExportedName, out var exportedAt))
            return $"'{path}' does not list its window layer";
        setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(exported - (nint)exportedAt + (nint)setAt);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The library's own callback first, so its state is what it would have been.
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous)(window, button, action, mods);
        if (action is not (0 or 1)) return;
        if (count == Capacity)
        {
            dropped++;
            return;
        }
        pending[count++] = new ButtonEvent(button, action == 1, Raylib_cs.Raylib.GetMousePosition());
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public nint dli_fname;
        public nint dli_fbase;
        public nint dli_sname;
        public nint dli_saddr;
    }

    [LibraryImport("libc")]
    private static partial int dladdr(nint address, Dl_info* info);
}
