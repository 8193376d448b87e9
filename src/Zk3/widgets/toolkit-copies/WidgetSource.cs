using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Small pieces the widgets that draw from another widget or from their own texture share.</summary>
public static class WidgetSource
{
    public const string DEFAULT_SHADER = "Unlit/Transparent Colored";

    /// <summary>The material's shader; without a material the own one, found by the default name once.</summary>
    public static Shader? ShaderOf(Material? material, ref Shader? own)
    {
        if (material != null) return material.shader;
        if (own == null) own = Shader.Find(DEFAULT_SHADER);
        return own;
    }

    /// <summary>Moves a post-fill subscription from the widget in field to value; true when the field changed.</summary>
    public static bool Follow(ref UIWidget? field, UIWidget? value, OnPostFillCallback handler)
    {
        if (field == value) return false;
        if (field != null) field.onPostFill -= handler;
        field = value;
        if (field != null) field.onPostFill += handler;
        return true;
    }

    /// <summary>Subscribes handler to the widget exactly once.</summary>
    public static void FollowOnce(UIWidget? widget, OnPostFillCallback handler)
    {
        if (widget == null) return;
        widget.onPostFill -= handler;
        widget.onPostFill += handler;
    }
}
