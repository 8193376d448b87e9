using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Raylib polls window events when a frame is shown. A frame that was not drawn still has to see
/// input, but polling twice would drop the wheel and typed text of the first poll.
/// </summary>
internal static class RaylibEvents
{
    private static bool _polledSinceRead;

    public static void NotePolled() => _polledSinceRead = true;

    /// <summary>Called as a frame reads input: polls unless a shown frame already did.</summary>
    public static void EnsurePolled()
    {
        if (!_polledSinceRead) RL.PollInputEvents();
        _polledSinceRead = false;
    }
}
