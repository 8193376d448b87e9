/*
 * Serves clips by list position or by a key that GetName cuts from the clip name at underscores.
 * The first key lookup builds a dictionary through CheckCache, and that dictionary is then kept,
 * so the clip list and the name part must be in place before it. Failed lookups return null.
 */
using Orix.Engine;

/// <summary>A list of sound clips found by position or by a key cut out of each clip's name.</summary>
public sealed class SoeSet : DataObject
{
    public const char split = '_';

    [SavedField("mNamePart")] int _namePart;
    [SavedField("mClips")] AudioClip?[]? _clips;
    Dictionary<string, AudioClip>? _cache;

    public SoeSet() { }

    /// <summary>A set of these clips whose keys are cut at part <paramref name="namePart"/>.</summary>
    internal SoeSet(AudioClip?[]? clips, int namePart)
    {
        _clips = clips;
        _namePart = namePart;
    }

    public AudioClip? this[int index] => Get(index);

    public AudioClip? this[string key] => Get(key);

    /// <summary>Entries in the list, missing ones included.</summary>
    public int Count => _clips?.Length ?? 0;

    public AudioClip? Get(int index)
    {
        if (_clips == null || index < 0 || index >= _clips.Length) return null;
        var c = _clips[index];
        return c == null ? null : c;
    }

    public AudioClip? Get(string key)
    {
        CheckCache();
        if (_cache == null || key == null) return null;
        return _cache.TryGetValue(key, out var c) && c != null ? c : null;
    }

    internal void CheckCache()
    {
        if (_cache != null || _clips == null || _clips.Length == 0) return;
        _cache = new Dictionary<string, AudioClip>(_clips.Length, StringComparer.Ordinal);
        // Null entries are skipped, and when two clips yield the same key the later one wins.
        foreach (var c in _clips)
            if (c != null) _cache[GetName(c.name)] = c;
    }

    /// <summary>
    /// A positive part count drops that many leading parts, a negative one drops trailing parts,
    /// and zero keeps the name. For a_b_c, 1 gives b_c, 2 gives c, -1 gives a_b and -2 gives a.
    /// </summary>
    internal string GetName(string? nm)
    {
        int n = _namePart;
        if (n == 0 || string.IsNullOrEmpty(nm)) return nm ?? "";
        if (n > 0)
        {
            int at = -1;
            for (int i = 0; i < n; i++)
            {
                at = nm.IndexOf(split, at + 1);
                // Too few separators, or one at the very start, returns the whole name as the key.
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
