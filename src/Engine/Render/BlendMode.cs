namespace Orix.Engine;

/// <summary>How a shader's output combines with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Straight alpha: src·a + dst·(1 − a).</summary>
    Alpha,
    /// <summary>Colour already multiplied by alpha: src + dst·(1 − a).</summary>
    Premultiplied,
    /// <summary>src·a + dst.</summary>
    Additive,
    /// <summary>The source replaces the destination, alpha included (atlas drawing).</summary>
    Copy,
}
