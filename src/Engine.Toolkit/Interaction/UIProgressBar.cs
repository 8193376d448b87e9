namespace Orix.Engine.Toolkit;

/// <summary>
/// A bar that shows a value from 0 to 1 on its foreground widget: a filled sprite takes the value as
/// its fill amount, any other widget draws that share of its rectangle from the left.
/// </summary>
public class UIProgressBar : Behaviour
{
    [SavedField("mFG")] protected UIWidget? _fg;
    [SavedField("mValue")] protected float _value = 1f;

    /// <summary>Raised after the value changed.</summary>
    public event Action<UIProgressBar>? onChange;

    public UIWidget? foregroundWidget
    {
        get => _fg != null ? _fg : null;
        set { if (_fg != value) { _fg = value; ForceUpdate(); } }
    }

    public float value
    {
        get => _value;
        set
        {
            float v = EngineMath.Clamp01(value);
            if (_value == v) return;
            _value = v;
            ForceUpdate();
            onChange?.Invoke(this);
        }
    }

    protected override void OnStart() => ForceUpdate();

    /// <summary>Writes the value into the foreground.</summary>
    public void ForceUpdate()
    {
        var fg = foregroundWidget;
        if (fg == null) return;
        if (fg is UIBasicSprite { type: UIBasicSprite.Type.Filled } s) s.fillAmount = _value;
        else fg.drawRegion = new Vector4(0f, 0f, _value, 1f);
    }
}
