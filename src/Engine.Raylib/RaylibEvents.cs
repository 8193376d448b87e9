using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Raylib polls window events when a frame is shown. A frame that was not drawn still has to see
/// input, but polling twice would drop the wheel and typed text of the first poll.
/// </summary>
internal static class RaylibEvents
{
    private static bool s_polledSinceRead;

    public static void NotePolled() => s_polledSinceRead = true;

    /// <summary>Called as a frame reads input: polls unless a shown frame already did.</summary>
    public static void EnsurePolled()
    {
        if (!s_polledSinceRead) RL.PollInputEvents();
        s_polledSinceRead = false;
    }
}
