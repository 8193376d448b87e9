namespace Orix.Engine.Toolkit;

/// <summary>Put on each label of an open popup list: a click picks its item.</summary>
public sealed class UIPopupListItem : Behaviour
{
    UIPopupList? mList;
    string mItem = "";

    public UIPopupListItem() => OnMessage("OnClick", () => { if (mList != null) mList.Pick(mItem); });

    internal void Bind(UIPopupList list, string item) { mList = list; mItem = item; }
}
