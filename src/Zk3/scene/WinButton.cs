using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A click that runs one window operation on the window it points to. The refresh action may have a
/// cooldown in real time; a refresh click within it is dropped.
/// </summary>
public class WinButton : Behaviour, IPointerClickHandler
{
    public enum Action { None = 0, Close = 1, Return = 2, Refresh = 3, Help = 4 }

    [SavedField("mWin")] protected Behaviour? _win;
    [SavedField("mAction")] protected Action _action = Action.None;
    [SavedField("mRefreshCd")] protected float _refreshCd;
    protected float _nextRefreshTime;

    public WinButton() => OnMessage("OnClick", OnClick);

    public IWin? win
    {
        get => _win != null ? _win as IWin : null;
        set => _win = value as Behaviour;
    }

    public Action action
    {
        get => _action;
        set => _action = value;
    }

    public float refreshCd
    {
        get => _refreshCd;
        set => _refreshCd = value;
    }

    public virtual void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        System.Action<IWin>? op = _action switch
        {
            Action.Close => w => w.Exit(),
            Action.Return => w => w.Return(),
            Action.Help => w => w.Help(),
            Action.Refresh => w => w.Refresh(),
            _ => null,
        };
        if (op == null) return;
        if (_action == Action.Refresh && _refreshCd > 0f)
        {
            float now = Time.realtimeSinceStartup;
            if (_nextRefreshTime > now) return;
            _nextRefreshTime = now + _refreshCd;
            OnRefreshCD();
        }
        if (_win == null) return;
        if (_win is IWin w) op(w);
    }

    /// <summary>Run when a refresh starts its cooldown; a subclass may show it.</summary>
    protected virtual void OnRefreshCD() { }
}
