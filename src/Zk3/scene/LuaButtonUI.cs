using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Lua;
using CanvasButton = Orix.Engine.Canvas.Button;
using CanvasText = Orix.Engine.Canvas.Text;

/// <summary>The accessors of a script button on the canvas UI: a canvas button and a canvas text, both set explicitly.</summary>
public abstract class LuaButtonUI : LuaButton
{
    [SavedField] protected CanvasButton? mButton;
    [SavedField] protected CanvasText? mLbl;

    public override int GetIsEnabled(IntPtr L) => PushEnabled(L);

    public override void SetIsEnabled(bool value)
    {
        enabled = value;
        if (mButton != null) mButton.interactable = value;
    }

    public override int GetButton(IntPtr L) => PushSlot(L, mButton);

    public override void SetButton(Component? cmp) => SetSlot(ref mButton, cmp, static c => c as CanvasButton);

    public override int GetLabel(IntPtr L) => PushSlot(L, mLbl);

    public override void SetLabel(Component? cmp) => SetSlot(ref mLbl, cmp, static c => c as CanvasText);

    public override int GetText(IntPtr L) => PushText(L, mLbl != null ? mLbl.text : null);

    public override void SetText(string? text)
    {
        if (mLbl != null) mLbl.text = text ?? "";
    }

    public override int GetColor(IntPtr L)
    {
        if (mButton != null)
        {
            var g = mButton.targetGraphic;
            LuaStack.Push(L, g != null ? g.color : mButton.colors.normalColor);
            return 1;
        }
        var own = GetComponent<Graphic>();
        if (own != null) LuaStack.Push(L, own.color);
        else LuaNative.lua_pushnil(L);
        return 1;
    }

    public override void SetColor(Color color)
    {
        if (mButton != null)
        {
            var g = mButton.targetGraphic;
            if (g != null) g.color = color;
            var block = mButton.colors;
            block.normalColor = color;
            mButton.colors = block;
            return;
        }
        var own = GetComponent<Graphic>();
        if (own != null) own.color = color;
    }

    public override int GetTextColor(IntPtr L)
    {
        if (mLbl != null) LuaStack.Push(L, mLbl.color);
        else LuaNative.lua_pushnil(L);
        return 1;
    }

    public override void SetTextColor(Color color)
    {
        if (mLbl != null) mLbl.color = color;
    }
}
