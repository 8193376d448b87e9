using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Reports the progress items among its own object and descendants as one, so a loading window can
/// poll a single object. A slot that holds nothing, or a component destroyed meanwhile, counts as
/// finished: a loader destroyed mid-load must not keep the window open for ever.
/// </summary>
public class ProgressHub : Behaviour, IProgressHub, IProgress
{
    [SavedField] Component?[]? mMono;
    IProgress?[]? mPros;

    IProgress?[] Items()
    {
        if (mPros == null)
        {
            int n = mMono?.Length ?? 0;
            mPros = new IProgress?[n];
            for (int i = 0; i < n; i++) mPros[i] = mMono![i] as IProgress;
        }
        return mPros;
    }

    static bool Present(IProgress? item) => ObjectExtend.NotNull(item);

    public virtual IProgress?[]? Progress => mMono == null || mMono.Length == 0 ? null : Items();

    public virtual void OnProgressJoin(IProgress pro)
    {
        if (pro is not Behaviour cmp || cmp == null)
        {
            EngineLog.LogWarning("OnProgressJoin, arg pro must be " + nameof(Behaviour));
            return;
        }
        if (!cmp.transform.IsChildOf(transform))
        {
            EngineLog.LogWarning("OnProgressJoin, arg pro must be child of this");
            return;
        }
        if (mMono == null) mMono = new Component?[] { cmp };
        else
        {
            if (IndexOf(cmp) >= 0) return;
            int free = Array.FindIndex(mMono, c => c == null);
            if (free >= 0) mMono[free] = cmp;
            else
            {
                Array.Resize(ref mMono, mMono.Length + 1);
                mMono[^1] = cmp;
            }
        }
        mPros = null;
    }

    public virtual void OnProgressLeave(IProgress pro)
    {
        if (mMono == null || pro is not Behaviour cmp || cmp == null) return;
        int at = IndexOf(cmp);
        if (at < 0) return;
        var next = new Component?[mMono.Length - 1];
        Array.Copy(mMono, 0, next, 0, at);
        Array.Copy(mMono, at + 1, next, at, mMono.Length - at - 1);
        mMono = next;
        mPros = null;
    }

    public virtual bool ContainsProgress(IProgress pro) => mMono != null && pro is Component cmp && IndexOf(cmp) >= 0;

    int IndexOf(Component cmp)
    {
        for (int i = 0; i < mMono!.Length; i++)
            if (ReferenceEquals(mMono[i], cmp)) return i;
        return -1;
    }

    public virtual bool DoneAndProcess(out float progress)
    {
        var items = Items();
        if (items.Length == 0)
        {
            progress = 1f;
            return true;
        }
        float sum = 0f;
        bool done = true;
        foreach (var item in items)
        {
            if (!Present(item) || item!.isDone) sum += 1f;
            else
            {
                sum += item.process;
                done = false;
            }
        }
        progress = done ? 1f : sum / items.Length;
        return done;
    }

    public virtual float process
    {
        get
        {
            DoneAndProcess(out float p);
            return p;
        }
    }

    public virtual bool isDone
    {
        get
        {
            foreach (var item in Items())
                if (Present(item) && !item!.isDone) return false;
            return true;
        }
    }

    public virtual bool isTimeOut
    {
        get
        {
            foreach (var item in Items())
                if (Present(item) && item!.isTimeOut) return true;
            return false;
        }
    }

    public virtual string processMsg
    {
        get
        {
            foreach (var item in Items())
                if (Present(item) && !item!.isDone) return item.processMsg ?? "";
            return "";
        }
    }
}
