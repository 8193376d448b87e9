/*
 * Each frame it works out whether its list is the toolkit's current, open one and compares that
 * with the remembered _isOpen, so the tweeners are started only on the frame where the two differ.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Plays tweeners forward when a popup list opens and in reverse when it closes, once per change.</summary>
public sealed class NUIPopupListAnim : Behaviour
{
    [SavedField("mPopupList")] UIPopupList? _popupList;
    [SavedField("mTweeners")] UITweener?[]? _tweeners;
    bool _isOpen;

    public UIPopupList? popupList { get => _popupList != null ? _popupList : null; set => _popupList = value; }
    public UITweener?[]? tweeners { get => _tweeners; set => _tweeners = value; }
    internal bool isOpen => _isOpen;

    protected override void OnAwake()
    {
        if (_popupList == null) _popupList = GetComponent<UIPopupList>();
        if (_popupList == null) enabled = false;
    }

    protected override void OnFrame()
    {
        // A list counts as closed here as soon as it is no longer UIPopupList.current, even if its
        // own isOpen is still true.
        if (_popupList != null && UIPopupList.current == _popupList && _popupList.isOpen)
        {
            if (_isOpen) return;
            _isOpen = true;
            Play(true);
        }
        else if (_isOpen)
        {
            _isOpen = false;
            Play(false);
        }
    }

    void Play(bool forward)
    {
        if (_tweeners == null) return;
        foreach (var t in _tweeners)
            if (t != null) t.Play(forward);
    }
}
