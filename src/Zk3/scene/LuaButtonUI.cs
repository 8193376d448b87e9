/*
 * Implements the accessors that the Lua properties of a script button call, for canvas widgets.
 * Button and label are optional: without a label, text and text color read as nil and writes are
 * ignored, while color falls back to a Graphic on the button's own object. Enabling covers both
 * this component, which gates the event handlers of the derived buttons, and the canvas button.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Lua;
using CanvasButton = Orix.Engine.Canvas.Button;
using CanvasText = Orix.Engine.Canvas.Text;

/// <summary>The accessors of a script button on the canvas UI: a canvas button and a canvas text, both set explicitly.</summary>
public abstract class LuaButtonUI : LuaButton
{
    [SavedField("mButton")] protected CanvasButton? _button;
    [SavedField("mLbl")] protected CanvasText? _lbl;

    public override int GetIsEnabled(IntPtr L) => PushEnabled(L);

    public override void SetIsEnabled(bool value)
    {
        enabled = value;
        if (_button != null) _button.interactable = value;
    }

    public override int GetButton(IntPtr L) => PushSlot(L, _button);

    /// <summary>
    /// A component that is not a canvas button leaves the slot unchanged; only null empties it.
    /// </summary>
    public override void SetButton(Component? cmp) => SetSlot(ref _button, cmp, static c => c as CanvasButton);

    public override int GetLabel(IntPtr L) => PushSlot(L, _lbl);

    public override void SetLabel(Component? cmp) => SetSlot(ref _lbl, cmp, static c => c as CanvasText);

    public override int GetText(IntPtr L) => PushText(L, _lbl != null ? _lbl.text : null);

    public override void SetText(string? text)
    {
        if (_lbl != null) _lbl.text = text ?? "";
    }

    public override int GetColor(IntPtr L)
    {
        if (_button != null)
        {
            // The target graphic's color wins; the normal color serves only when the button has no
            // target graphic.
            var g = _button.targetGraphic;
            LuaStack.Push(L, g != null ? g.color : _button.colors.normalColor);
            return 1;
        }
        var own = GetComponent<Graphic>();
        if (own != null) LuaStack.Push(L, own.color);
        else LuaNative.lua_pushnil(L);
        return 1;
    }

    public override void SetColor(Color color)
    {
        if (_button != null)
        {
            var g = _button.targetGraphic;
            if (g != null) g.color = color;
            // The block is edited in a local and assigned back, so the other state colors are
            // kept. Writing both places makes GetColor return the new color with or without a
            // target graphic.
            var block = _button.colors;
            block.normalColor = color;
            _button.colors = block;
            return;
        }
        var own = GetComponent<Graphic>();
        if (own != null) own.color = color;
    }

    public override int GetTextColor(IntPtr L)
    {
        if (_lbl != null) LuaStack.Push(L, _lbl.color);
        else LuaNative.lua_pushnil(L);
        return 1;
    }

    public override void SetTextColor(Color color)
    {
        if (_lbl != null) _lbl.color = color;
    }
}
