/*
 * Begin finds or adds the component on the sprite's object and records when the cooldown started.
 * OnStart builds the overlay widget, saves the button's disabled look in the btn fields and
 * disables the button; OnFrame shrinks the overlay by the real-time clock and calls End when the
 * time is up. End puts the button back and destroys both overlay and component. A non-null
 * enabelBtn means there is a button to restore.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// A cooldown on a sprite: a copy of it drains away over a time (radially for simple and filled
/// sprites, by alpha otherwise) while the sprite's button is disabled.
/// </summary>
public sealed class NUISpriteTimer : Behaviour
{
    const string OverlayName = "sprite_timer";

    public UISprite? target;
    public float time = 1f;
    public UISprite? timer;
    public UIButton? enabelBtn;
    public string? btnDisabledSprite;
    public Color btnDisabledColor;
    public float beginTime;
    public float intValue = 1f;
    bool _begun;
    bool _radial;

    public static void Begin(UISprite? sprite, float time, float passTime)
    {
        // The negated comparison also turns away NaN, besides a cooldown that is already over.
        if (sprite == null || !(time > passTime)) return;
        var t = sprite.sceneObject.GetComponent<NUISpriteTimer>();
        if (t == null) t = sprite.sceneObject.AddComponent<NUISpriteTimer>();
        t.target = sprite;
        t.time = time;
        // The start is moved into the past: time 10 with passTime 4 begins with six tenths left.
        t.beginTime = Time.realtimeSinceStartup - passTime;
        t._begun = true;
    }

    public static void End(Component? cmp)
    {
        if (cmp == null) return;
        var t = cmp.sceneObject.GetComponent<NUISpriteTimer>();
        if (t != null) t.End();
    }

    protected override void OnStart()
    {
        if (target == null) target = GetComponent<UISprite>();
        if (target == null || target.atlas == null || target.atlas.GetSprite(target.spriteName) == null)
        {
            Destroy(this);
            return;
        }
        // Without this test the start time that Begin moved back would be overwritten.
        if (!_begun) beginTime = Time.realtimeSinceStartup;
        timer = TkitExtend.AddWidget<UISprite>(target.sceneObject, OverlayName)!;
        timer.atlas = target.atlas;
        timer.depth = target.depth;
        timer.SetDimensions(target.width, target.height);
        timer.pivot = target.pivot;
        timer.transform.localPosition = Vector3.zero;
        var btn = GetComponent<UIButton>();
        // A button that is already disabled is not recorded, so End will not enable it.
        if (btn != null && btn.isEnabled)
        {
            enabelBtn = btn;
            btnDisabledSprite = btn.disabledSprite;
            btnDisabledColor = btn.disabledColor;
            if (string.IsNullOrEmpty(btnDisabledSprite)) timer.spriteName = target.spriteName;
            else
            {
                timer.spriteName = btnDisabledSprite;
                // The looks are exchanged: the overlay takes the disabled sprite and the disabled
                // button shows its normal one, which appears as the overlay drains.
                btn.disabledSprite = btn.normalSprite;
            }
            if (btn.defaultColor != btnDisabledColor)
            {
                timer.color = btnDisabledColor;
                btn.disabledColor = btn.defaultColor;
            }
            else
            {
                // Both colours are the same here, so the overlay is darkened to stand out. The
                // multiplication halves alpha as well, hence the next line puts it back.
                var c = btnDisabledColor * 0.5f;
                c.a = btnDisabledColor.a;
                timer.color = c;
            }
            btn.isEnabled = false;
        }
        else
        {
            timer.spriteName = target.spriteName;
            var c = target.color * 0.5f;
            c.a = target.color.a;
            timer.color = c;
        }
        if (target.type is UIBasicSprite.Type.Sliced or UIBasicSprite.Type.Tiled or UIBasicSprite.Type.Advanced)
        {
            timer.type = target.type;
            intValue = timer.alpha;
            _radial = false;
        }
        else
        {
            // A filled target drains from its own fill: at fillAmount 0.5 with half the time left
            // the overlay shows 0.25.
            intValue = target.type == UIBasicSprite.Type.Filled ? target.fillAmount : 1f;
            timer.type = UIBasicSprite.Type.Filled;
            timer.fillDirection = UIBasicSprite.FillDirection.Radial360;
            timer.fillAmount = intValue;
            _radial = true;
        }
    }

    protected override void OnFrame()
    {
        if (timer == null) { Destroy(this); return; }
        float elapsed = Time.realtimeSinceStartup - beginTime;
        if (time > elapsed)
        {
            // The radial drain is linear, but the fade uses a fifth power and stays strong until
            // late: at half the time alpha is still 1 - 0.03125, about 0.97 of its start.
            if (_radial) timer.fillAmount = intValue * (time - elapsed) / time;
            else timer.alpha = intValue * (1f - MathF.Pow(elapsed / time, 5f));
        }
        else End();
    }

    public void End()
    {
        if (enabelBtn != null)
        {
            enabelBtn.disabledSprite = btnDisabledSprite;
            enabelBtn.disabledColor = btnDisabledColor;
            enabelBtn.isEnabled = true;
            enabelBtn = null;
        }
        if (timer != null) Destroy(timer.sceneObject);
        timer = null;
        Destroy(this);
    }
}
