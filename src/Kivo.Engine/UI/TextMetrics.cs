using System.Numerics;

namespace Kivo.Engine.UI;

/// <summary>
/// Text size without a painter (headless runs, layout before the first draw): every character is
/// 0.5 em wide and a line is 1.2 em high. Deterministic, so layouts measured in tests are stable;
/// the desktop painter measures real glyphs when drawing.
/// </summary>
public static class TextMetrics
{
    public const float CharWidthEm = 0.5f;
    public const float LineHeightEm = 1.2f;

    /// <summary>
    /// Text in a face measured by the installed font's advances (<see cref="UiFonts"/>) when one
    /// is installed, by the fallback metric otherwise.
    /// </summary>
    public static Vector2 Measure(string text, float fontSize, Kivo.Engine.Rendering.TextFace face) =>
        Kivo.Engine.Rendering.UiFonts.Metrics(face) is { } font ? font.Measure(text, fontSize) : Measure(text, fontSize);

    public static Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineHeightEm);
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                longest = Math.Max(longest, current);
                current = 0;
            }
            else if (ch != '\r')
            {
                current++;
            }
        }
        longest = Math.Max(longest, current);
        return new Vector2(longest * CharWidthEm * fontSize, lines * LineHeightEm * fontSize);
    }
}
