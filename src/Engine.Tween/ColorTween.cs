using Orix.Engine.Canvas;

namespace Orix.Engine.Tween;

/// <summary>
/// Changes the colour (or only the alpha, for a fade) of a canvas graphic or a material, from the
/// value at start to <see cref="to"/>, or from <see cref="from"/> back when <see cref="isFrom"/> is set.
/// </summary>
public sealed class ColorTween : ValueTween<Color>
{

    /// <summary>The graphic to colour; none: the material, else the object's graphic.</summary>
    public Graphic? graphic { get; set; }

    public Material? material { get; set; }

    public ColorTween()
    {
        to = Color.white;
        from = Color.white;
    }

    /// <summary>Only the alpha changes (a fade); the colour channels stay as they are.</summary>
    public bool alphaOnly { get; set; }

    Graphic? Target()
    {
        if (graphic != null) return graphic;
        if (material != null) return null;
        var g = GetComponent<Graphic>();
        return g != null ? g : null;
    }

    protected override Color ReadValue()
    {
        var g = Target();
        if (g != null) return g.color;
        return material != null ? material.color : Color.white;
    }

    protected override void WriteValue(Color c)
    {
        if (alphaOnly)
        {
            var now = ReadValue();
            c = new Color(now.r, now.g, now.b, c.a);
        }
        var g = Target();
        if (g != null) g.color = c;
        else if (material != null) material.color = c;
    }

    protected override Color Add(Color a, Color b) => a + b;

    protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
}
