/*
 * Builds a tree of debug pages on awake and shows it in one window that is either a small opener
 * or the full tabbed view. OnFrame fits the large window to the screen, and OnImmediateGui draws
 * whichever state is active. DrawDir follows the selected tab of each folder down to a page and
 * calls its Draw. On destruction the tree is walked once more to detach console pages from the
 * log.
 */
using Orix.Engine;

/// <summary>
/// An in-game debug window on the immediate GUI: closed, a small window with an open button; open, a
/// large window with tabs over a tree of pages (the log console and the asset list).
/// </summary>
public sealed partial class DebugCmp : Behaviour
{
    public const float OFFSET = 30f;
    internal const string ROOT_NAME = "调试器";
    internal const string CONSOLE_NAME = "控制台";
    internal const string RES_NAME = "资源";
    internal const string OPEN = "打开";
    internal const string CLOSE = "✕";

    DirNode _dir = null!;
    bool _isOpen;
    Rect _iconRect = new(30, 30, 60, 60);
    Rect _winRect;
    int _width, _height;

    internal bool isOpen
    {
        get => _isOpen;
        // Opening is refused until OnAwake has built the tree.
        set => _isOpen = value && _dir != null;
    }
    internal Rect winRect => _winRect;
    internal DirNode dir => _dir;

    protected override void OnAwake()
    {
        _dir = new DirNode { nm = ROOT_NAME };
        _dir.AddFileNode(CONSOLE_NAME, new ConsoleWin());
        _dir.AddFileNode(RES_NAME, new ResWin());
    }

    // The console pages stop listening with the component, so no console outlives it.
    protected override void OnDestroyed() => Unsubscribe(_dir);

    static void Unsubscribe(Node? n)
    {
        if (n is DirNode d) foreach (var c in d.ns) Unsubscribe(c);
        else if (n is FileNode { val: ConsoleWin w }) w.Unsubscribe();
    }

    protected override void OnFrame()
    {
        int w = Screen.width, h = Screen.height;
        // Recomputing only on a size change preserves the rectangle that the window call returned
        // in earlier draws.
        if (w == _width && h == _height) return;
        _width = w;
        _height = h;
        // Upside-down portrait takes the upper half and landscape the left half, leaving the rest
        // of the game visible. At 1000 by 800 in landscape the window is 470 wide (500 - 30) and
        // 740 high (800 - 60).
        _winRect = Screen.orientation switch
        {
            DeviceOrientation.PortraitUpsideDown => new Rect(OFFSET, OFFSET, w - 2 * OFFSET, h * 0.5f - OFFSET),
            DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight => new Rect(OFFSET, OFFSET, w * 0.5f - OFFSET, h - 2 * OFFSET),
            _ => new Rect(OFFSET, OFFSET, w - 2 * OFFSET, h - 2 * OFFSET),
        };
    }

    protected override void OnImmediateGui()
    {
        // Skips drawing until OnFrame has caught up with a new size, so a window is not drawn with
        // a stale rectangle.
        if (Screen.width != _width || Screen.height != _height) return;
        if (!_isOpen)
        {
            _iconRect = ImmediateGui.Window(0, _iconRect, _ =>
            {
                if (ImmediateGui.Button(OPEN, 100, 40) && _dir != null) _isOpen = true;
            }, ROOT_NAME);
            return;
        }
        if (_dir == null) return;
        _winRect = ImmediateGui.Window(0, _winRect, _ => DrawDir(_dir), _dir.nm ?? "");
    }

    internal void DrawDir(DirNode node)
    {
        ImmediateGui.BeginHorizontal();
        // The tab index lives in the node, so each folder remembers its own selection when the
        // user switches away and back.
        node.idx = ImmediateGui.TabBar(node.idx, node.ns.Select(n => n.nm ?? "").ToArray(), 30);
        // DrawDir recurses for nested folders, so the root test keeps the close button from
        // repeating on each level.
        if (ReferenceEquals(node, _dir) && ImmediateGui.Button(CLOSE, 30, 30)) _isOpen = false;
        ImmediateGui.EndHorizontal();
        // An index outside the list, as in an empty folder, selects nothing and draws no page.
        var selected = node.idx >= 0 && node.idx < node.ns.Count ? node.ns[node.idx] : null;
        if (selected is DirNode d) DrawDir(d);
        else if (selected is FileNode { val: DebugWin page }) page.Draw();
    }

    public abstract class Node
    {
        public string? nm;
    }

    public sealed class DirNode : Node
    {
        public readonly List<Node> ns = new();
        public int idx;

        /// <summary>
        /// Walks the slash-separated path, creating missing folders and adding the value as a leaf.
        /// Adding a/b makes folder a with leaf b, and a later a/c reuses a. A second a/b, or a/b/c
        /// when b is a leaf, logs an error and leaves the tree unchanged, because once a folder has
        /// been created nothing below it can clash.
        /// </summary>
        public void AddFileNode(string path, object v)
        {
            if (v == null || string.IsNullOrEmpty(path)) { EngineLog.LogError("error"); return; }
            var names = path.Split('/');
            Node cur = this;
            for (int i = 0; i < names.Length; i++)
            {
                if (cur is not DirNode dir) break;
                bool last = i == names.Length - 1;
                var found = dir.ns.FirstOrDefault(n => string.Equals(n.nm, names[i], StringComparison.Ordinal));
                if (found == null)
                {
                    if (last) { dir.ns.Add(new FileNode { nm = names[i], val = v }); return; }
                    var made = new DirNode { nm = names[i] };
                    dir.ns.Add(made);
                    cur = made;
                    continue;
                }
                if (last) break;
                cur = found;
            }
            EngineLog.LogError("error");
        }
    }

    public sealed class FileNode : Node
    {
        public object? val;
    }

    public abstract class DebugWin
    {
        public abstract void Draw();
    }
}
