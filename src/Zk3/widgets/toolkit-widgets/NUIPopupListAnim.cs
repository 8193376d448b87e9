using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Plays tweeners forward when a popup list opens and in reverse when it closes, once per change.</summary>
public sealed class NUIPopupListAnim : Behaviour
{
    [SavedField] UIPopupList? mPopupList;
    [SavedField] UITweener?[]? mTweeners;
    bool mIsOpen;

    public UIPopupList? popupList { get => mPopupList != null ? mPopupList : null; set => mPopupList = value; }
    public UITweener?[]? tweeners { get => mTweeners; set => mTweeners = value; }
    internal bool isOpen => mIsOpen;

    protected override void OnAwake()
    {
        if (mPopupList == null) mPopupList = GetComponent<UIPopupList>();
        if (mPopupList == null) enabled = false;
    }

    protected override void OnFrame()
    {
        if (mPopupList != null && UIPopupList.current == mPopupList && mPopupList.isOpen)
        {
            if (mIsOpen) return;
            mIsOpen = true;
            Play(true);
        }
        else if (mIsOpen)
        {
            mIsOpen = false;
            Play(false);
        }
    }

    void Play(bool forward)
    {
        if (mTweeners == null) return;
        foreach (var t in mTweeners)
            if (t != null) t.Play(forward);
    }
}
