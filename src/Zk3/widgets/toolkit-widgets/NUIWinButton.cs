using Orix.Engine.Toolkit;

/// <summary>The window button whose refresh cooldown drains on its own sprite (its toolkit button stays disabled meanwhile).</summary>
public class NUIWinButton : WinButton
{
    protected override void OnRefreshCD()
    {
        if (_refreshCd > 0f) NUISpriteTimer.Begin(GetComponent<UISprite>(), _refreshCd, 0f);
    }
}
