/*
 * Numbers the keys for the held-key array in InputState, which ignores values of 512 and above, so
 * a new key must stay below that.
 */
namespace Orix.Engine;

/// <summary>Keys. Printable keys use their ASCII code (letters in lower case); Escape is 27.</summary>
public enum KeyCode
{
    /// <summary>
    /// Input.anyKey starts its scan at 1, so this slot never counts as a key.
    /// </summary>
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Pause = 19,
    Escape = 27,
    Space = 32,
    Quote = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Digit0 = 48, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Semicolon = 59,
    Equals = 61,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    /// <summary>
    /// Unnumbered names count up from the last number, so LeftArrow is 303.
    /// </summary>
    UpArrow = 300, DownArrow, RightArrow, LeftArrow,
    Insert = 310, Home, End, PageUp, PageDown,
    F1 = 320, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    CapsLock = 350,
    Menu = 351,
}
