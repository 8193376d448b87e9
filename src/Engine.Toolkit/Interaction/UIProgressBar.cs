namespace Orix.Engine.Toolkit;

/// <summary>
/// A bar that shows a value from 0 to 1 on its foreground widget: a filled sprite takes the value as
/// its fill amount, any other widget draws that share of its rectangle from the left.
/// </summary>
public class UIProgressBar : Behaviour
{
    [SavedField] protected UIWidget? mFG;
    [SavedField] protected float mValue = 1f;

    /// <summary>Raised after the value changed.</summary>
    public event Action<UIProgressBar>? onChange;

    public UIWidget? foregroundWidget
    {
        get => mFG != null ? mFG : null;
        set { if (mFG != value) { mFG = value; ForceUpdate(); } }
    }

    public float value
    {
        get => mValue;
        set
        {
            float v = EngineMath.Clamp01(value);
            if (mValue == v) return;
            mValue = v;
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
        if (fg is UIBasicSprite { type: UIBasicSprite.Type.Filled } s) s.fillAmount = mValue;
        else fg.drawRegion = new Vector4(0f, 0f, mValue, 1f);
    }
}
