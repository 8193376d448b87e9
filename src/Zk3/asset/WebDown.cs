using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Drives a list of file downloads from the frame loop, a few per frame in order. Its scene
/// object exists only while the list has tasks and outlives scene loads.
/// </summary>
public sealed class WebDown : Behaviour
{
    /// <summary>Every mutable static of the download list, each with its starting value: a reset is a new one.</summary>
    sealed class State
    {
        public WebDown? instance;
        public readonly List<WebDownTask> list = new(8);
        public int maxDownCount = 4;
    }

    static State s_state = new();

    /// <summary>Unfinished tasks stepped per frame; the others wait their turn.</summary>
    public static int MaxDownCount { get => s_state.maxDownCount; set => s_state.maxDownCount = value; }

    /// <summary>
    /// The task that downloads url to path: the listed one when both match, else a new one.
    /// Null when either is empty, or when a listed task already writes to that path from another
    /// address (two downloads into one file would mix them).
    /// </summary>
    public static WebDownTask? Create(string? url, string? path)
    {
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(path)) return null;
        string full = FullPath(path);
        var list = s_state.list;
        foreach (var t in list)
        {
            if (!string.Equals(FullPath(t.path), full, StringComparison.Ordinal)) continue;
            if (string.Equals(t.url, url, StringComparison.Ordinal)) return t;
            EngineLog.LogError("WebDown.Create: [" + path + "] is already being downloaded from [" + t.url + "]");
            return null;
        }
        var task = new WebDownTask(url, path, WebDownTask.DefaultBlock);
        list.Add(task);
        if (s_state.instance == null)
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
    internal static int count => s_state.list.Count;

    protected override void OnAwake()
    {
        var st = s_state;
        if (st.instance != null && !ReferenceEquals(st.instance, this))
        {
            OrixExtend.DestructIfOnly(this);
            return;
        }
        st.instance = this;
    }

    protected override void OnFrame()
    {
        var st = s_state;
        if (!ReferenceEquals(st.instance, this)) return;
        var list = st.list;
        if (list.Count == 0)
        {
            // Cleared at once, so a task added later in this frame gets a new driver.
            st.instance = null;
            OrixExtend.DestructIfOnly(this);
            return;
        }
        for (int i = 0; i < list.Count && i < st.maxDownCount;)
        {
            // isDone catches what a step raises, so one task cannot stop the others.
            if (list[i].isDone) list.RemoveAt(i);
            else i++;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_state.instance, this)) s_state.instance = null;
    }

    internal static void ResetForTests() => s_state = new State();
}
