namespace Orix.Engine;

public static class Preferences
{
    internal static void Unload() { }
    internal static void UseDefaultPath() { }
    internal static void SaveQuietly() { }
}
