using Orix.Engine;

// Memory pressure: the watch reads the device's figures every checkMemInterval seconds and after
// each release; a release tells its listeners (the Lua host first of all), frees assets by level and
// starts the engine's unload of what nothing refers to. Only one release runs at a time; requests
// meanwhile collapse into one pending level, the highest.
public sealed partial class AssetManager
{

    /// <summary>Where the watch reads memory figures; tests put a scripted source here.</summary>
    internal static Func<ENV.MemoryInfo> memorySource { get => s_state.memorySource; set => s_state.memorySource = value; }

    /// <summary>Raised by <see cref="ReleaseAsset"/> with the release level, before assets are freed.</summary>
    public static event Action<int>? onReleaseAsset
    {
        add => s_state.onReleaseAsset += value;
        remove => s_state.onReleaseAsset -= value;
    }

    /// <summary>The level waiting for the running unload to finish; -1 when none.</summary>
    internal static int pendingReleaseLevel => s_state.releaseLevel;

    /// <summary>Whether a release's unload of unreferenced objects is still being waited for.</summary>
    internal static bool isReleasing => s_state.releaseOpt != null;

    static ENV.MemoryInfo ReadMemory()
    {
        try { return memorySource(); }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return default;
        }
    }

    static void RaiseReleaseLevel(int level)
    {
        if (s_state.releaseLevel < level) s_state.releaseLevel = level;
    }

    /// <summary>The second half of the frame step: judge memory when due, then run a pending release.</summary>
    static void WatchMemory()
    {
        bool afterRelease = s_state.releaseOpt != null;
        bool check = afterRelease ? s_state.releaseOpt!.isDone : Time.unscaledTime > s_state.nextCheckMemTime;
        if (check)
        {
            float now = Time.unscaledTime;
            s_state.nextCheckMemTime = now + checkMemInterval;
            var mem = ReadMemory();
            if (mem.totalMem >= 1 && mem.availMem >= 1) Judge(mem, afterRelease, now);
            s_state.releaseOpt = null;
            s_state.memInf = mem;
        }
        if (s_state.releaseLevel >= 0)
        {
            int level = s_state.releaseLevel;
            s_state.releaseLevel = -1;
            ReleaseAsset(level);
        }
    }

    static void Judge(ENV.MemoryInfo mem, bool afterRelease, float now)
    {
        bool low = (float)mem.availMem / mem.totalMem < MEM_RELEASE_THRESHOLD;
        if (afterRelease)
        {
            if (low)
            {
                if (s_state.lastReleaseLevel >= ASSET_RELEASE_THRESHOLD)
                {
                    // A full release did not help: do not repeat it at once, look again sooner.
                    EngineLog.LogWarning("release exhaust warning");
                    if (checkMemInterval > 10 && mem.availMem - s_state.memInf.availMem <= 49) s_state.nextCheckMemTime = now + 10;
                }
                else RaiseReleaseLevel(ASSET_RELEASE_THRESHOLD);
                return;
            }
            int half = mem.totalMem >> 1;
            if (mem.appUseMem >= 1 && s_state.lastReleaseLevel >= 50 && mem.appUseMem > MEM_APP_THRESHOLD
                && half > MEM_APP_THRESHOLD && mem.appUseMem < half)
            {
                s_state.appMemThreshold = mem.appUseMem;
                EngineLog.Log("release change app threshold : " + s_state.appMemThreshold);
            }
            return;
        }
        if (s_state.memInf.availMem > mem.availMem && low)
        {
            EngineLog.LogWarning("run out mem");
            RaiseReleaseLevel(ASSET_RELEASE_THRESHOLD);
            if (checkMemInterval > 10) s_state.nextCheckMemTime = now + 10;
        }
        else if (mem.appUseMem >= 1 && mem.appUseMem > s_state.appMemThreshold) RaiseReleaseLevel(50);
    }

    /// <summary>
    /// Runs a release now, or makes it pending while an earlier release's unload still runs.
    /// 80 and above frees every asset nobody wants, 1 to 79 the least-used share, 0 and below none;
    /// in the background every release runs at 100.
    /// </summary>
    public static void ReleaseAsset(int level)
    {
        if (s_state.releaseOpt != null || s_state.releasing)
        {
            if (level >= 0) RaiseReleaseLevel(level);
            return;
        }
        s_state.releasing = true;
        try
        {
            if (s_state.inBackground) level = 100;
            s_state.lastReleaseLevel = level;
            s_state.memInf = ReadMemory();
            EngineLog.Log("asset release level = " + level);
            TellReleaseListeners(level);
            DisposeByLevel(level);
        }
        finally
        {
            s_state.releasing = false;
            s_state.releaseOpt = PackagedResources.UnloadUnusedAssets();
        }
    }

    static void TellReleaseListeners(int level)
    {
        var handlers = s_state.onReleaseAsset;
        if (handlers == null) return;
        // Each listener on its own: one that fails does not keep the others from freeing memory.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<int>)h)(level); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    static void DisposeByLevel(int level)
    {
        if (level <= 0) return;
        var assets = s_state.assetDic.Values.ToArray();
        if (level >= ASSET_RELEASE_THRESHOLD)
        {
            foreach (var a in assets) a.Dispose(false);
            GC.Collect();
            PackTexture.ReBuild();
            return;
        }
        try { Array.Sort(assets, Asset.weightComp); }
        catch (Exception e)
        {
            // A script's comparison that fails leaves the table order.
            EngineLog.LogException(e);
        }
        float share = level <= 10 ? 0.1f : level / 80f;
        int count = (int)(share * assets.Length);
        for (int i = 0; i < count; i++) assets[i].Dispose(false);
    }
}
