/*
 * Pairs the engine's keys with raylib key codes in one list built at type initialization, where a
 * key's position doubles as its index. RaylibInput sizes its pressed flags by that list, marks
 * them through IndexOf and then walks the list by the same index to set each key's state, so both
 * lookups must agree on the order.
 */
using Kivo.Engine.Input;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Input;

/// <summary>The engine's keys and the window system's key codes they are read from.</summary>
internal static class KeyMap
{
    public static IReadOnlyList<(Key Key, KeyboardKey Code)> Pairs { get; } = Build();

    /// <summary>
    /// Must stay below Pairs: static initializers run in textual order and this one reads the
    /// finished list. A key code listed twice would make ToDictionary throw and leave the type
    /// unusable.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, int> Indices = Pairs.Select((p, i) => (p.Code, i)).ToDictionary(p => p.Code, p => p.i);

    /// <summary>The index in <see cref="Pairs"/> of a key code, or -1 for a key the engine does not report.</summary>
    public static int IndexOf(KeyboardKey code) => Indices.TryGetValue(code, out var i) ? i : -1;

    private static List<(Key, KeyboardKey)> Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Each loop relies on both enums numbering its run consecutively; letters take indices 0
        // to 25, so Digit3 lands at 26 + 3 = 29.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backquote, KeyboardKey.Grave),
        ]);
        return list;
    }
}
