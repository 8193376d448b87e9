using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>One host run per frame and size serves every test that only needs the picture and the output.</summary>
internal static class HostRun
{
    private static readonly Dictionary<(int, string), (ScreenImage Shot, string Output)> s_shots = new();

    public static (ScreenImage Shot, string Output) Take(int frame, string size)
    {
        lock (s_shots)
        {
            if (!s_shots.TryGetValue((frame, size), out var shot)) s_shots[(frame, size)] = shot = HostShot.Take(frame, size);
            return shot;
        }
    }

    public static ScreenImage Screenshot(int frame, string size) => Take(frame, size).Shot;
}
