/*
 * Builds the fixed table that RaylibPlatform.BeginFrame walks every frame to turn Raylib key
 * states into engine key states. Keys with no regular numbering are listed by hand; letters,
 * digits and function keys are added by loops that step through both enums together.
 */
using Raylib_cs;

namespace Orix.Engine.Raylib;

/// <summary>Raylib's key codes and the engine's, side by side.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Pairs rather than a dictionary, because Enter and KpEnter both give Return: a reader must
    /// let either one hold the engine key, not let the later pair overwrite the earlier.
    /// </summary>
    public static readonly (KeyboardKey Raylib, KeyCode Engine)[] Pairs = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var pairs = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.LeftSuper, KeyCode.LeftSuper), (KeyboardKey.RightSuper, KeyCode.RightSuper),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
        };
        // Needs both enums to number A to Z without gaps and in the same order: i = 2 pairs C with
        // C.
        for (var i = 0; i < 26; i++) pairs.Add((KeyboardKey.A + i, KeyCode.A + i));
        // The top-row digits, ending with Nine and Digit0 + 9; keypad digits are not paired.
        for (var i = 0; i < 10; i++) pairs.Add((KeyboardKey.Zero + i, KeyCode.Digit0 + i));
        // i = 11 gives F12, the last one paired.
        for (var i = 0; i < 12; i++) pairs.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return pairs.ToArray();
    }
}
