/*
 * Forwards each read to the current platform and keeps only the last size seen. Poll compares that
 * with the platform's size and raises resized on a difference, so a SetResolution call is
 * announced at the next Poll, not at once.
 */
namespace Orix.Engine;

/// <summary>The screen (the window on a desktop), read from the platform.</summary>
public static class Screen
{
    static int s_lastWidth, s_lastHeight;

    public static int width => Engine.platform.screenWidth;
    public static int height => Engine.platform.screenHeight;
    public static float dpi => Engine.platform.dpi;
    public static Resolution currentResolution => new(width, height, Engine.platform.refreshRate);
    public static DeviceOrientation orientation => Engine.platform.orientation;

    public static bool fullScreen
    {
        get => Engine.platform.fullScreen;
        // Passes the current size along, so only the mode is asked to change.
        set => Engine.platform.SetResolution(width, height, value);
    }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Resolution {width} x {height} must be positive");
        Engine.platform.SetResolution(width, height, fullScreen);
    }

    /// <summary>Raised at the start of a frame when the size changed: (width, height).</summary>
    public static event Action<int, int>? resized;

    internal static void Poll()
    {
        int w = width, h = height;
        if (w == s_lastWidth && h == s_lastHeight) return;
        // Stored before raising, so a handler that changes the size again is noticed by the next
        // Poll.
        s_lastWidth = w;
        s_lastHeight = h;
        SafeInvoke.Raise(resized, w, h);
    }

    /// <summary>
    /// Drops every subscriber and takes the present size as the baseline, so the next Poll stays
    /// silent unless the size changes.
    /// </summary>
    internal static void Reset()
    {
        resized = null;
        s_lastWidth = width;
        s_lastHeight = height;
    }
}
