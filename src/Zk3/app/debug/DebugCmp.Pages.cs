/*
 * Provides the two pages of the debug window. The console page subscribes to the engine log when
 * constructed; its handler queues messages and keeps one counter per level, and Draw filters that
 * queue by the toggles. The counters describe what is in the queue, so adding, evicting and
 * clearing must change both together. The asset page draws a list captured when its refresh button
 * is pressed, not live data.
 */
using System.Globalization;
using Orix.Engine;

public sealed partial class DebugCmp
{
    /// <summary>The engine log as it arrives on the main thread: the newest 1001 messages with filters and counts.</summary>
    public sealed class ConsoleWin : DebugWin
    {
        public sealed class Info
        {
            public DateTime time;
            public int type;
            public string? condition;
            public string? stackTrace;

            public Info Fill(DateTime time, int type, string? condition, string? stackTrace)
            {
                this.time = time;
                this.type = type;
                this.condition = condition;
                this.stackTrace = stackTrace;
                return this;
            }
        }

        internal readonly Queue<Info> _infos = new();
        /// <summary>
        /// Compared by reference with queue entries, so it has to be dropped when its entry is
        /// evicted or cleared.
        /// </summary>
        internal Info? _sltInfo;
        Vector2 _conScrollPosition;
        internal bool _isLockConScroll = true;
        internal bool _hasLogInfo = true, _hasWarningInfo = true, _hasErrorInfo = true;
        internal int _logQty, _warningQty, _errorQty;
        internal int _maxQty = 1000;
        readonly EngineLog.LogHandler _handler;

        public ConsoleWin()
        {
            _handler = OnLogMessageReceived;
            // The event keeps this page reachable and receiving messages until Unsubscribe is
            // called.
            EngineLog.messageLogged += _handler;
        }

        internal void Unsubscribe() => EngineLog.messageLogged -= _handler;

        public void OnLogMessageReceived(string condition, string stackTrace, LogType type)
        {
            // Warnings become 2 and plain logs 3; any other log type counts as an error, 0.
            int level = type switch { LogType.Warning => 2, LogType.Log => 3, _ => 0 };
            SetInfoInc(level, 1);
            Info info;
            // The test runs before the enqueue, so the queue settles at one above _maxQty: at 1001
            // entries the oldest leaves and the new one brings it back to 1001. The evicted object
            // is refilled instead of allocating another.
            if (_infos.Count > _maxQty)
            {
                info = _infos.Dequeue();
                // Without this the selection would jump to the new message, which reuses the same
                // object.
                if (ReferenceEquals(info, _sltInfo)) _sltInfo = null;
                // Must happen before Fill overwrites the type, or the wrong counter would go down.
                SetInfoInc(info.type, -1);
            }
            else info = new Info();
            _infos.Enqueue(info.Fill(DateTime.Now, level, condition, stackTrace));
        }

        public void SetInfoInc(int type, int inc)
        {
            switch (type)
            {
                case 0: _errorQty += inc; break;
                case 2: _warningQty += inc; break;
                case 3: _logQty += inc; break;
            }
        }

        bool Shown(int type) => type switch { 0 => _hasErrorInfo, 2 => _hasWarningInfo, 3 => _hasLogInfo, _ => false };

        internal static string LabelOf(Info info, bool selected)
        {
            // Colours are written as eight hex digits with full alpha, so a warning starts with
            // ffeb04ff. Only the time and message are coloured; the stack trace of a selected
            // entry follows the closing tag.
            var (r, g, b) = info.type switch { 0 => (0xff, 0x00, 0x00), 2 => (0xff, 0xeb, 0x04), _ => (0xff, 0xff, 0xff) };
            var text = string.Format(CultureInfo.InvariantCulture, "<color=#{0}{1}{2}{3}>{4} {5}</color>",
                r.ToString("x2"), g.ToString("x2"), b.ToString("x2"), "ff",
                info.time.ToString("[HH:mm:ss.fff]", CultureInfo.InvariantCulture), info.condition);
            return selected ? text + "\n" + info.stackTrace : text;
        }

        public override void Draw()
        {
            ImmediateGui.BeginHorizontal();
            if (ImmediateGui.Button("Clear"))
            {
                _infos.Clear();
                _sltInfo = null;
                _logQty = _warningQty = _errorQty = 0;
            }
            _isLockConScroll = ImmediateGui.Toggle(_isLockConScroll, "保持最新");
            _hasLogInfo = ImmediateGui.Toggle(_hasLogInfo, "Log " + _logQty);
            _hasWarningInfo = ImmediateGui.Toggle(_hasWarningInfo, "Warning " + _warningQty);
            _hasErrorInfo = ImmediateGui.Toggle(_hasErrorInfo, "Error " + _errorQty);
            ImmediateGui.EndHorizontal();

            ImmediateGui.BeginVertical("box");
            // Asking for the largest offset on each draw holds the view at the bottom, where the
            // newest entries are; manual scrolling lasts only with the toggle off.
            if (_isLockConScroll) _conScrollPosition.y = float.MaxValue;
            _conScrollPosition = ImmediateGui.BeginScrollView(_conScrollPosition);
            foreach (var info in _infos)
            {
                // The filter hides rows only; hidden entries still count in the totals and towards
                // the queue limit.
                if (!Shown(info.type)) continue;
                bool selected = ReferenceEquals(info, _sltInfo);
                ImmediateGui.BeginHorizontal();
                // Only switching a row on has an effect, so clicking the selected row leaves it
                // selected and choosing another moves the selection.
                if (ImmediateGui.Toggle(selected, "", 20) && !selected) _sltInfo = info;
                ImmediateGui.Label(LabelOf(info, selected));
                ImmediateGui.EndHorizontal();
            }
            ImmediateGui.EndScrollView();
            ImmediateGui.EndVertical();
        }
    }

    /// <summary>The assets the asset manager holds, as of the last refresh, and a strong release.</summary>
    public sealed class ResWin : DebugWin
    {
        /// <summary>
        /// Null until the first refresh; releasing assets does not update it, so it shows the old
        /// list until refreshed again.
        /// </summary>
        internal List<Asset>? _assets;
        Vector2 _scrollPosition;

        public override void Draw()
        {
            ImmediateGui.BeginHorizontal();
            if (ImmediateGui.Button("刷新")) _assets = AssetManager.GetAvailableAssets();
            if (ImmediateGui.Button("Release Asset")) AssetManager.ReleaseAsset(100);
            ImmediateGui.EndHorizontal();
            ImmediateGui.BeginVertical("box");
            _scrollPosition = ImmediateGui.BeginScrollView(_scrollPosition);
            if (_assets != null)
                for (int i = 0; i < _assets.Count; i++)
                {
                    ImmediateGui.BeginHorizontal();
                    ImmediateGui.Label(i.ToString(CultureInfo.InvariantCulture), 240);
                    ImmediateGui.Label(_assets[i]?.name ?? "");
                    ImmediateGui.EndHorizontal();
                }
            ImmediateGui.EndScrollView();
            ImmediateGui.EndVertical();
        }
    }
}
