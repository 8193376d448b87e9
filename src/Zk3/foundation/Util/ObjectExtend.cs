namespace Durnel.Util;

public static class ObjectExtend
{
    /// <summary>
    /// Whether an object counts as present. Engine objects compare equal to null once destroyed,
    /// so a reference test alone would keep treating them as live.
    /// </summary>
    public static bool NotNull(object? obj) => obj is not null && !obj.Equals(null);
}
