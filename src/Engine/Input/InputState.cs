using System.Text;

namespace Orix.Engine;

/// <summary>
/// The raw input a platform reports each frame: what is held now, where the pointer is (y-up from
/// the bottom left), and what happened once (scroll, typed text). The engine derives presses and releases.
/// </summary>
public sealed class InputState
{
    public const int KeySlots = 512;
    public const int MouseButtons = 3;

    readonly bool[] _keys = new bool[KeySlots];
    readonly bool[] _buttons = new bool[MouseButtons];

    public Vector2 mousePosition;
    public Vector2 scrollDelta;
    public readonly StringBuilder typed = new();

    public bool IsKeyHeld(KeyCode key) => (uint)key < KeySlots && _keys[(int)key];

    public void SetKey(KeyCode key, bool held)
    {
        if ((uint)key < KeySlots) _keys[(int)key] = held;
    }

    public bool IsButtonHeld(int button) => (uint)button < MouseButtons && _buttons[button];

    /// <summary>
    /// Presses (true) and releases (false) in the order they happened since the last frame, for a
    /// platform that sees them one by one: a press and its release between two frames both count.
    /// </summary>
    public readonly List<(int button, bool down)> buttonEdges = new();

    public void QueueButton(int button, bool down)
    {
        if ((uint)button < MouseButtons) buttonEdges.Add((button, down));
    }

    public void SetButton(int button, bool held)
    {
        if ((uint)button < MouseButtons) _buttons[button] = held;
    }

    internal void CopyTo(InputState other)
    {
        Array.Copy(_keys, other._keys, KeySlots);
        Array.Copy(_buttons, other._buttons, MouseButtons);
        other.mousePosition = mousePosition;
        other.scrollDelta = scrollDelta;
        other.typed.Clear().Append(typed);
    }

    internal void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        mousePosition = default;
        scrollDelta = default;
        typed.Clear();
        buttonEdges.Clear();
    }
}
