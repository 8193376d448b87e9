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

        internal readonly Queue<Info> mInfos = new();
        internal Info? mSltInfo;
        Vector2 mConScrollPosition;
        internal bool mIsLockConScroll = true;
        internal bool mHasLogInfo = true, mHasWarningInfo = true, mHasErrorInfo = true;
        internal int mLogQty, mWarningQty, mErrorQty;
        internal int mMaxQty = 1000;
        readonly EngineLog.LogHandler mHandler;

        public ConsoleWin()
        {
            mHandler = OnLogMessageReceived;
            EngineLog.messageLogged += mHandler;
        }

        internal void Unsubscribe() => EngineLog.messageLogged -= mHandler;

        public void OnLogMessageReceived(string condition, string stackTrace, LogType type)
        {
            int level = type switch { LogType.Warning => 2, LogType.Log => 3, _ => 0 };
            SetInfoInc(level, 1);
            Info info;
            if (mInfos.Count > mMaxQty)
            {
                info = mInfos.Dequeue();
                if (ReferenceEquals(info, mSltInfo)) mSltInfo = null;
                SetInfoInc(info.type, -1);
            }
            else info = new Info();
            mInfos.Enqueue(info.Fill(DateTime.Now, level, condition, stackTrace));
        }

        public void SetInfoInc(int type, int inc)
        {
            switch (type)
            {
                case 0: mErrorQty += inc; break;
                case 2: mWarningQty += inc; break;
                case 3: mLogQty += inc; break;
            }
        }

        bool Shown(int type) => type switch { 0 => mHasErrorInfo, 2 => mHasWarningInfo, 3 => mHasLogInfo, _ => false };

        internal static string LabelOf(Info info, bool selected)
        {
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
                mInfos.Clear();
                mSltInfo = null;
                mLogQty = mWarningQty = mErrorQty = 0;
            }
            mIsLockConScroll = ImmediateGui.Toggle(mIsLockConScroll, "保持最新");
            mHasLogInfo = ImmediateGui.Toggle(mHasLogInfo, "Log " + mLogQty);
            mHasWarningInfo = ImmediateGui.Toggle(mHasWarningInfo, "Warning " + mWarningQty);
            mHasErrorInfo = ImmediateGui.Toggle(mHasErrorInfo, "Error " + mErrorQty);
            ImmediateGui.EndHorizontal();

            ImmediateGui.BeginVertical("box");
            if (mIsLockConScroll) mConScrollPosition.y = float.MaxValue;
            mConScrollPosition = ImmediateGui.BeginScrollView(mConScrollPosition);
            foreach (var info in mInfos)
            {
                if (!Shown(info.type)) continue;
                bool selected = ReferenceEquals(info, mSltInfo);
                ImmediateGui.BeginHorizontal();
                if (ImmediateGui.Toggle(selected, "", 20) && !selected) mSltInfo = info;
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
        internal List<Asset>? assets;
        Vector2 mScrollPosition;

        public override void Draw()
        {
            ImmediateGui.BeginHorizontal();
            if (ImmediateGui.Button("刷新")) assets = AssetManager.GetAvailableAssets();
            if (ImmediateGui.Button("Release Asset")) AssetManager.ReleaseAsset(100);
            ImmediateGui.EndHorizontal();
            ImmediateGui.BeginVertical("box");
            mScrollPosition = ImmediateGui.BeginScrollView(mScrollPosition);
            if (assets != null)
                for (int i = 0; i < assets.Count; i++)
                {
                    ImmediateGui.BeginHorizontal();
                    ImmediateGui.Label(i.ToString(CultureInfo.InvariantCulture), 240);
                    ImmediateGui.Label(assets[i]?.name ?? "");
                    ImmediateGui.EndHorizontal();
                }
            ImmediateGui.EndScrollView();
            ImmediateGui.EndVertical();
        }
    }
}
