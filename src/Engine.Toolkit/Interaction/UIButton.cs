/*
 * Adds a click list and sprite swapping to the tinting in UIButtonColor, running the list on an
 * OnClick message only while the button is enabled.
 */
namespace Orix.Engine.Toolkit;

/// <summary>A button: colours from <see cref="UIButtonColor"/>, sprites per state, and a click list.</summary>
public class UIButton : UIButtonColor
{
    public static UIButton? current;

    public string? normalSprite;
    public string? hoverSprite;
    public string? pressedSprite;
    public string? disabledSprite;
    public readonly List<EventDelegate> onClick = new();
    bool _enabled = true;

    public UIButton()
    {
        OnMessage("OnClick", () =>
        {
            // current doubles as a lock: a click arriving while any button's list runs is dropped.
            if (!isEnabled || current != null) return;
            current = this;
            try { EventDelegate.Execute(onClick); }
            finally { current = null; }
        });
    }

    public override bool isEnabled
    {
        get => _enabled && enabled;
        set
        {
            _enabled = value;
            SetState(value ? State.Normal : State.Disabled);
            // Runs after SetState, whose Init fills an unset tweenTarget that SetSprite needs; a
            // null disabledSprite falls back to normalSprite.
            SetSprite(value ? normalSprite : disabledSprite ?? normalSprite);
        }
    }

    void SetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name) || tweenTarget == null) return;
        var s = tweenTarget.GetComponent<UISprite>();
        if (s != null) s.spriteName = name;
    }
}
