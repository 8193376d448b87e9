using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Drives a list of file downloads from the frame loop, a few per frame in order. Its scene
/// object exists only while the list has tasks and outlives scene loads.
/// </summary>
public sealed class WebDown : Behaviour
{
    static WebDown? _Instance;
    static List<WebDownTask> mList = new(8);

    /// <summary>Unfinished tasks stepped per frame; the others wait their turn.</summary>
    public static int MaxDownCount = 4;

    /// <summary>
    /// The task that downloads url to path: the listed one when both match, else a new one.
    /// Null when either is empty, or when a listed task already writes to that path from another
    /// address (two downloads into one file would mix them).
    /// </summary>
    public static WebDownTask? Create(string? url, string? path)
    {
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(path)) return null;
        string full = FullPath(path);
        foreach (var t in mList)
        {
            if (!string.Equals(FullPath(t.path), full, StringComparison.Ordinal)) continue;
            if (string.Equals(t.url, url, StringComparison.Ordinal)) return t;
            EngineLog.LogError("WebDown.Create: [" + path + "] is already being downloaded from [" + t.url + "]");
            return null;
        }
        var task = new WebDownTask(url, path, WebDownTask.DefaultBlock);
        mList.Add(task);
        if (_Instance == null)
        {
            var obj = new SceneObject(nameof(WebDown));
            SceneObject.KeepAcrossScenes(obj);
            obj.AddComponent<WebDown>();
        }
        return task;
    }

    static string FullPath(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return path; }
    }

    /// <summary>Tasks still listed (finished ones leave).</summary>
    internal static int count => mList.Count;

    protected override void OnAwake()
    {
        if (_Instance != null && !ReferenceEquals(_Instance, this))
        {
            OrixExtend.DestructIfOnly(this);
            return;
        }
        _Instance = this;
    }

    protected override void OnFrame()
    {
        if (!ReferenceEquals(_Instance, this)) return;
        if (mList.Count == 0)
        {
            // Cleared at once, so a task added later in this frame gets a new driver.
            _Instance = null;
            OrixExtend.DestructIfOnly(this);
            return;
        }
        for (int i = 0; i < mList.Count && i < MaxDownCount;)
        {
            // isDone catches what a step raises, so one task cannot stop the others.
            if (mList[i].isDone) mList.RemoveAt(i);
            else i++;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    internal static void ResetForTests()
    {
        _Instance = null;
        mList = new List<WebDownTask>(8);
        MaxDownCount = 4;
    }
}
