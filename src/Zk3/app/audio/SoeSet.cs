using Orix.Engine;

/// <summary>A list of sound clips found by position or by a key cut out of each clip's name.</summary>
public sealed class SoeSet : DataObject
{
    public const char split = '_';

    [SavedField] int mNamePart;
    [SavedField] AudioClip?[]? mClips;
    Dictionary<string, AudioClip>? mCache;

    public SoeSet() { }

    /// <summary>A set of these clips whose keys are cut at part <paramref name="namePart"/>.</summary>
    internal SoeSet(AudioClip?[]? clips, int namePart)
    {
        mClips = clips;
        mNamePart = namePart;
    }

    public AudioClip? this[int index] => Get(index);

    public AudioClip? this[string key] => Get(key);

    /// <summary>Entries in the list, missing ones included.</summary>
    public int Count => mClips?.Length ?? 0;

    public AudioClip? Get(int index)
    {
        if (mClips == null || index < 0 || index >= mClips.Length) return null;
        var c = mClips[index];
        return c == null ? null : c;
    }

    public AudioClip? Get(string key)
    {
        CheckCache();
        if (mCache == null || key == null) return null;
        return mCache.TryGetValue(key, out var c) && c != null ? c : null;
    }

    internal void CheckCache()
    {
        if (mCache != null || mClips == null || mClips.Length == 0) return;
        mCache = new Dictionary<string, AudioClip>(mClips.Length, StringComparer.Ordinal);
        foreach (var c in mClips)
            if (c != null) mCache[GetName(c.name)] = c;
    }

    internal string GetName(string? nm)
    {
        int n = mNamePart;
        if (n == 0 || string.IsNullOrEmpty(nm)) return nm ?? "";
        if (n > 0)
        {
            int at = -1;
            for (int i = 0; i < n; i++)
            {
                at = nm.IndexOf(split, at + 1);
                if (at <= 0) return nm;
            }
            return nm[(at + 1)..];
        }
        int from = nm.Length;
        for (int i = 0; i < -n; i++)
        {
            if (from <= 0) return nm;
            from = nm.LastIndexOf(split, from - 1);
            if (from <= 0) return nm;
        }
        return nm[..from];
    }

    public override string ToString() => $"SoeSet({name}, {Count} clips)";
}
