using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A click that runs one window operation on the window it points to. The refresh action may have a
/// cooldown in real time; a refresh click within it is dropped.
/// </summary>
public class WinButton : Behaviour, IPointerClickHandler
{
    public enum Action { None = 0, Close = 1, Return = 2, Refresh = 3, Help = 4 }

    [SavedField] protected Behaviour? mWin;
    [SavedField] protected Action mAction = Action.None;
    [SavedField] protected float mRefreshCd;
    protected float mNextRefreshTime;

    public WinButton() => OnMessage("OnClick", OnClick);

    public IWin? win
    {
        get => mWin != null ? mWin as IWin : null;
        set => mWin = value as Behaviour;
    }

    public Action action
    {
        get => mAction;
        set => mAction = value;
    }

    public float refreshCd
    {
        get => mRefreshCd;
        set => mRefreshCd = value;
    }

    public virtual void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        System.Action<IWin>? op = mAction switch
        {
            Action.Close => w => w.Exit(),
            Action.Return => w => w.Return(),
            Action.Help => w => w.Help(),
            Action.Refresh => w => w.Refresh(),
            _ => null,
        };
        if (op == null) return;
        if (mAction == Action.Refresh && mRefreshCd > 0f)
        {
            float now = Time.realtimeSinceStartup;
            if (mNextRefreshTime > now) return;
            mNextRefreshTime = now + mRefreshCd;
            OnRefreshCD();
        }
        if (mWin == null) return;
        if (mWin is IWin w) op(w);
    }

    /// <summary>Run when a refresh starts its cooldown; a subclass may show it.</summary>
    protected virtual void OnRefreshCD() { }
}
