namespace Orix.Engine.Toolkit;

/// <summary>Put on each label of an open popup list: a click picks its item.</summary>
public sealed class UIPopupListItem : Behaviour
{
    UIPopupList? _list;
    string _item = "";

    public UIPopupListItem() => OnMessage("OnClick", () => { if (_list != null) _list.Pick(_item); });

    internal void Bind(UIPopupList list, string item) { _list = list; _item = item; }
}
