/*
 * Holds an ordered playlist of music asset names and tells the caller which name to play by
 * position, at random, or after the current one. A missing or empty list yields null or false
 * instead of an exception, and name matching ignores case.
 */
using Orix.Engine;

public sealed partial class AudioManager
{
    /// <summary>A named list of music asset names.</summary>
    [Serializable]
    public sealed class Album
    {
        [SavedField] public string? name;
        [SavedField] public string[]? bgms;

        public int count => bgms?.Length ?? 0;

        public bool empty => count == 0;

        public bool Contains(string? bgm)
        {
            if (string.IsNullOrEmpty(bgm) || empty) return false;
            foreach (var b in bgms!)
                if (string.Equals(b, bgm, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }

        public void TrimEmpty()
        {
            if (bgms == null) return;
            var kept = bgms.Where(b => !string.IsNullOrEmpty(b)).ToArray();
            // The array is replaced only when an entry was dropped; otherwise callers holding it
            // still share the same instance.
            if (kept.Length != bgms.Length) bgms = kept;
        }

        public string? Get(int index)
        {
            if (empty) return null;
            if (count == 1) return bgms![0];
            return bgms![Math.Clamp(index, 0, count - 1)];
        }

        public string? GetRandom()
        {
            if (empty) return null;
            if (count == 1) return bgms![0];
            return bgms![EngineRandom.Range(0, count)];
        }

        /// <summary>
        /// The first match decides the successor: in a, b, a, c the name after a is b. The last
        /// name, an unknown name and a single-entry list share the final line, giving the first
        /// entry when looping and null otherwise.
        /// </summary>
        public string? GetNext(string? bgm, bool loop)
        {
            if (empty) return null;
            if (count >= 2 && !string.IsNullOrEmpty(bgm))
            {
                int i = Array.FindIndex(bgms!, b => string.Equals(b, bgm, StringComparison.OrdinalIgnoreCase));
                if (i >= 0 && i + 1 < count) return bgms![i + 1];
            }
            return loop ? bgms![0] : null;
        }
    }
}
