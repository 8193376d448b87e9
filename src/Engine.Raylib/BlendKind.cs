namespace Orix.Engine.Raylib;

/// <summary>How a draw's colour combines with what is already in the target.</summary>
public enum BlendKind
{
    /// <summary>Plain alpha: src·a + dst·(1 − a).</summary>
    Alpha,
    /// <summary>Colours already multiplied by alpha: src + dst·(1 − a).</summary>
    Premultiplied,
    /// <summary>src·a + dst.</summary>
    Additive,
    /// <summary>The source replaces the target (copying into a render texture).</summary>
    Opaque,
}
