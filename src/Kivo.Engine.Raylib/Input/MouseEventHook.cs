using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kivo.Engine.Core;

namespace Kivo.Engine.Raylib.Input;

/// <summary>
/// Hears the window's mouse buttons and wheel as events, not as a state read once per frame: a
/// press and a release that both fall between two frames (a touchpad tap, a quick click) would
/// otherwise cancel out, and the window library keeps only the last wheel step of a frame, so a
/// quick turn of the wheel during a slow frame would move the list by one step. It puts its own
/// callbacks in front of the window library's (which it still calls), found in the library's
/// full symbol table because the library does not export its window layer. Where that is not
/// possible it says so once and the input stays per frame.
/// </summary>
internal static unsafe partial class MouseEventHook
{
    /// <summary>One button change, in the order the window system reported them.</summary>
    public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

    private const string SetButtonCallbackName = "glfwSetMouseButtonCallback";
    private const string SetScrollCallbackName = "glfwSetScrollCallback";
    private const string ExportedName = "GetWindowHandle";
    private const int Capacity = 64;

    private static readonly ButtonEvent[] pending = new ButtonEvent[Capacity];
    private static int count;
    private static int dropped;
    private static Vector2 scrolled;
    private static nint previousButton;
    private static nint previousScroll;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> setButtonCallback;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> setScrollCallback;

    /// <summary>Installs the hook on the open window (each new window needs it again); false, after a warning, where it cannot.</summary>
    public static bool TryInstall()
    {
        count = 0;
        scrolled = Vector2.Zero;
        var why = Install();
        if (why is null) return true;
        Log.Warning($"Quick mouse clicks and wheel turns may be missed: {why}");
        return false;
    }

    /// <summary>The button changes since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<ButtonEvent> Events => pending.AsSpan(0, count);

    /// <summary>
    /// The wheel's steps since the last <see cref="Clear"/>, added up; of its two axes the one
    /// that moved more, as the window library reports a single frame's step.
    /// </summary>
    public static float Scroll => MathF.Abs(scrolled.X) > MathF.Abs(scrolled.Y) ? scrolled.X : scrolled.Y;

    public static void Clear()
    {
        count = 0;
        scrolled = Vector2.Zero;
        if (dropped == 0) return;
        Log.Warning($"{dropped} mouse button events came faster than the frames and were dropped");
        dropped = 0;
    }

    private static string? Install()
    {
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) return "there is no window";
        if (setButtonCallback == null && FindSetters() is { } problem) return problem;
        if (!Chain(setButtonCallback, window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton, ref previousButton))
            return "the window library had no button callback to chain to";
        if (!Chain(setScrollCallback, window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll, ref previousScroll))
        {
            // Both or neither, so the input reads one way: the window library's own again.
            setButtonCallback(window, previousButton);
            return "the window library had no wheel callback to chain to";
        }
        return null;
    }

    /// <summary>Puts <paramref name="ours"/> in front of the window's callback; false when there was none to pass events on to.</summary>
    private static bool Chain(delegate* unmanaged[Cdecl]<nint, nint, nint> setter, nint window, nint ours, ref nint previous)
    {
        var before = setter(window, ours);
        if (before == ours) return true;
        if (before == 0)
        {
            // Nothing was there to pass the events on to: put things back as they were.
            setter(window, 0);
            return false;
        }
        previous = before;
        return true;
    }

    private static string? FindSetters()
    {
        if (!OperatingSystem.IsLinux()) return "the window library's mouse events are only reached on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, ExportedName, out var exported))
            return "the window library was not found";
        Dl_info info;
        if (dladdr(exported, &info) == 0 || info.dli_fname == 0) return "the window library's file could not be located";
        var path = Marshal.PtrToStringUTF8(info.dli_fname)!;
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Find(File.ReadAllBytes(path), new HashSet<string>(StringComparer.Ordinal) { SetButtonCallbackName, SetScrollCallbackName, ExportedName });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            return $"'{path}' could not be read ({e.Message})";
        }
        if (!symbols.TryGetValue(SetButtonCallbackName, out var buttonAt) || !symbols.TryGetValue(SetScrollCallbackName, out var scrollAt)
            || !symbols.TryGetValue(ExportedName, out var exportedAt))
            return $"'{path}' does not list its window layer";
        setButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(exported - (nint)exportedAt + (nint)buttonAt);
        setScrollCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(exported - (nint)exportedAt + (nint)scrollAt);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The library's own callback first, so its state is what it would have been.
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previousButton)(window, button, action, mods);
        if (action is not (0 or 1)) return;
        if (count == Capacity)
        {
            dropped++;
            return;
        }
        pending[count++] = new ButtonEvent(button, action == 1, Raylib_cs.Raylib.GetMousePosition());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        ((delegate* unmanaged[Cdecl]<nint, double, double, void>)previousScroll)(window, x, y);
        scrolled += new Vector2((float)x, (float)y);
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
