using System.Globalization;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>The announcement button: a click opens a web address, opens a window by name or runs a piece of script.</summary>
public class AnnoButton : Behaviour, IPointerClickHandler
{
    public enum Option { None = 0, OpenURL = 1, OpenWin = 2, DoScript = 3 }

    public Option option;
    public string? function;
    public string? param;

    public AnnoButton() => OnMessage("OnClick", OnClick);

    public virtual void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        if (string.IsNullOrEmpty(function)) return;
        switch (option)
        {
            // the engine opens only absolute http and https addresses
            case Option.OpenURL: Application.OpenURL(function); break;
            case Option.OpenWin: OnOpenWin(); break;
            case Option.DoScript: OnDoScript(); break;
        }
    }

    /// <summary>The window's argument: none, a 32-bit integer, or the text itself.</summary>
    protected virtual void OnOpenWin()
    {
        object? arg = null;
        if (!string.IsNullOrEmpty(param))
            arg = int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : param;
        Win.Open(function, arg);
    }

    protected virtual void OnDoScript() { }
}
