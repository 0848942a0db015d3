/*
 * Carries text between the engine and raylib's clipboard calls, with null becoming an empty string
 * both ways.
 */
using System.Runtime.InteropServices;
using Kivo.Engine.Platform;

namespace Kivo.Engine.Raylib.Platform;

/// <summary>The system clipboard through the window (main thread only).</summary>
public sealed unsafe class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        var text = Raylib_cs.Raylib.GetClipboardText();
        // Copies the UTF-8 bytes into a managed string.
        return text is null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? "");
}
