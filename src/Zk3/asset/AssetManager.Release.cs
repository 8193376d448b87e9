using Orix.Engine;

// Memory pressure: listeners (the Lua host first of all) free what they hold before assets go.
public sealed partial class AssetManager
{
    static bool _Releasing;

    /// <summary>Raised by <see cref="ReleaseAsset"/> with the release level, before assets are freed.</summary>
    public static event Action<int>? onReleaseAsset;

    /// <summary>
    /// Unless a release is under way: the level becomes 100 in the background, is logged, and every
    /// listener of <see cref="onReleaseAsset"/> runs (a failing one is logged, the others still run).
    /// </summary>
    public static void ReleaseAsset(int level)
    {
        if (_Releasing) return;
        _Releasing = true;
        try
        {
            if (_InBackground) level = 100;
            EngineLog.Log("asset release level = " + level);
            var handlers = onReleaseAsset;
            if (handlers == null) return;
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<int>)h)(level); }
                catch (Exception e) { EngineLog.LogException(e); }
            }
        }
        finally
        {
            _Releasing = false;
        }
    }
}
