namespace Durnel.Util;

/// <summary>
/// Null-tolerant array operations. Plain static methods on purpose: as extension methods several of
/// them would clash with the query operators of the class library.
/// </summary>
public static class ArrayExtend
{
    public static int GetLength(Array? array) => array?.Length ?? 0;

    public static bool IndexAvailable(Array? array, int index) => array != null && index >= 0 && index < array.Length;

    public static bool IndexAvailable(Array? array, int index, int dimension) =>
        array != null && dimension >= 0 && dimension < array.Rank && index >= 0 && index < array.GetLength(dimension);

    public static int GetValDef(int[]? array, int index) => GetValDef(array, index, 0);

    public static int GetValDef(int[]? array, int index, int def) => IndexAvailable(array, index) ? array![index] : def;

    public static bool Contains<T>(T[]? array, T element)
    {
        if (array == null) return false;
        foreach (var item in array)
        {
            if (EqualityComparer<T>.Default.Equals(element, item)) return true;
        }
        return false;
    }

    public static bool Contains(Array? array, object? element)
    {
        if (array == null) return false;
        foreach (var item in array)
        {
            if (Equals(element, item)) return true;
        }
        return false;
    }

    /// <summary>The same array, both null, or the same elements at the same indexes.</summary>
    public static bool MatchElement<T>(T[]? a, T[]? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null || a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(a[i], b[i])) return false;
        }
        return true;
    }

    public static void ForEach<T>(T[]? array, Action<T> action)
    {
        if (array == null) return;
        foreach (var item in array) action(item);
    }

    public static T[]? Cast<T>(Array? array) => Cast(array, default(T)!);

    public static T[]? Cast<T>(Array? array, T fallback)
    {
        if (array == null) return null;
        var result = new T[array.Length];
        int i = 0;
        foreach (var item in array) result[i++] = SystemExtend.Cast(item, fallback);
        return result;
    }

    public static int[]? CastToInt(string[]? array) => CastToInt(array, 0);

    public static int[]? CastToInt(string[]? array, int def)
    {
        if (array == null) return null;
        var result = new int[array.Length];
        for (int i = 0; i < array.Length; i++) result[i] = SystemExtend.ParseToInt(array[i], def);
        return result;
    }

    /// <summary>Rotates in place: the element at i moves to (i + offset) mod length.</summary>
    public static void OffsetIndex<T>(T[]? array, int offset)
    {
        if (array == null || array.Length < 2) return;
        int n = array.Length;
        int shift = (int)(((long)offset % n + n) % n);
        if (shift == 0) return;
        // Three reversals rotate without a second array.
        Array.Reverse(array);
        Array.Reverse(array, 0, shift);
        Array.Reverse(array, shift, n - shift);
    }

    /// <summary>Removes up to <paramref name="count"/> elements from <paramref name="index"/>; the variable then holds a new, shorter array.</summary>
    public static void RemoveAt<T>(ref T[]? array, int index, int count)
    {
        if (count < 1 || index < 0 || array == null || index >= array.Length) return;
        count = Math.Min(count, array.Length - index);
        var result = new T[array.Length - count];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + count, result, index, array.Length - index - count);
        array = result;
    }

    /// <summary>A negative size clears the variable; a null array is created; other lengths are resized keeping the leading elements.</summary>
    public static void ResizeEvenNull<T>(ref T[]? array, int newSize)
    {
        if (newSize < 0)
        {
            array = null;
            return;
        }
        if (array == null)
        {
            array = new T[newSize];
            return;
        }
        if (array.Length != newSize) Array.Resize(ref array, newSize);
    }

    /// <summary>Keeps the first occurrence of each present element, in order; absent ones (null or destroyed) go.</summary>
    public static void TrimSame<T>(ref T[]? array)
    {
        if (array == null) return;
        int kept = 0;
        for (int i = 0; i < array.Length; i++)
        {
            var item = array[i];
            if (!ObjectExtend.NotNull(item) || IndexOf(array, item, kept) >= 0) continue;
            array[kept++] = item;
        }
        if (kept != array.Length) Array.Resize(ref array, kept);
    }

    static int IndexOf<T>(T[] array, T item, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(array[i], item)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Whether every present item is done or timed out, and their summed progress over the slot count;
    /// a null or empty array is done with percent 0.
    /// </summary>
    public static bool GetDoneAndProgress(IProgress?[]? array, out float percent)
    {
        percent = 0f;
        if (array == null || array.Length == 0) return true;
        bool done = true;
        float sum = 0f;
        foreach (var item in array)
        {
            if (!ObjectExtend.NotNull(item)) continue;
            sum += item!.process;
            if (!item.isDone && !item.isTimeOut) done = false;
        }
        percent = sum / array.Length;
        return done;
    }

    /// <summary>Unlike <see cref="GetDoneAndProgress"/>, an empty array is not done.</summary>
    public static bool GetIsDone(IProgress?[]? array)
    {
        if (array == null || array.Length == 0) return false;
        foreach (var item in array)
        {
            if (ObjectExtend.NotNull(item) && !item!.isDone && !item.isTimeOut) return false;
        }
        return true;
    }

    public static float GetProgress(IProgress?[]? array)
    {
        GetDoneAndProgress(array, out float percent);
        return percent;
    }
}
