using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>One host run per frame, size and screen (none: the lobby) serves every test that only needs the picture and the output.</summary>
internal static class HostRun
{
    private static readonly Dictionary<(int, string, string?), (ScreenImage Shot, string Output)> s_shots = new();

    public static (ScreenImage Shot, string Output) Take(int frame, string size, string? screen = null)
    {
        lock (s_shots)
        {
            if (!s_shots.TryGetValue((frame, size, screen), out var shot)) s_shots[(frame, size, screen)] = shot = HostShot.Take(frame, size, screen: screen);
            return shot;
        }
    }

    public static ScreenImage Screenshot(int frame, string size, string? screen = null) => Take(frame, size, screen).Shot;
}
