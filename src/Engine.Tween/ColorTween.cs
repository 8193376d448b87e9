using Orix.Engine.Canvas;

namespace Orix.Engine.Tween;

/// <summary>
/// Changes the colour (or only the alpha, for a fade) of a canvas graphic or a material, from the
/// value at start to <see cref="to"/>, or from <see cref="from"/> back when <see cref="isFrom"/> is set.
/// </summary>
public sealed class ColorTween : Tween
{
    Color _start, _end;

    /// <summary>The graphic to colour; none: the material, else the object's graphic.</summary>
    public Graphic? graphic { get; set; }

    public Material? material { get; set; }

    public Color to { get; set; } = Color.white;

    public Color from { get; set; } = Color.white;

    public bool isFrom { get; set; }

    /// <summary>Only the alpha changes (a fade); the colour channels stay as they are.</summary>
    public bool alphaOnly { get; set; }

    Graphic? Target()
    {
        if (graphic != null) return graphic;
        if (material != null) return null;
        var g = GetComponent<Graphic>();
        return g != null ? g : null;
    }

    Color Read()
    {
        var g = Target();
        if (g != null) return g.color;
        return material != null ? material.color : Color.white;
    }

    void Write(Color c)
    {
        if (alphaOnly)
        {
            var now = Read();
            c = new Color(now.r, now.g, now.b, c.a);
        }
        var g = Target();
        if (g != null) g.color = c;
        else if (material != null) material.color = c;
    }

    protected override void Begin()
    {
        var current = Read();
        if (isFrom)
        {
            _end = current;
            _start = relative ? current + from : from;
            Write(_start);
        }
        else
        {
            _start = current;
            _end = relative ? current + to : to;
        }
    }

    protected override void Apply(float t) => Write(Color.LerpUnclamped(_start, _end, t));
}
