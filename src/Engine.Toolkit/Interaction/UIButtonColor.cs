/*
 * Turns hover and press messages into a state, and the state into a colour on the target widget.
 * SetState picks the colour and Apply tweens or writes it. Init captures the resting colour once,
 * on awake or first need, before SetState can tint over it.
 */
namespace Orix.Engine.Toolkit;

/// <summary>Tints a target widget for hover, press and disabled states.</summary>
public class UIButtonColor : Behaviour
{
    public enum State { Normal = 0, Hover = 1, Pressed = 2, Disabled = 3 }

    public SceneObject? tweenTarget;
    public Color hover = new(0.88f, 0.88f, 0.88f, 1f);
    public Color pressed = new(0.72f, 0.72f, 0.72f, 1f);
    public Color disabledColor = Color.grey;
    public float duration = 0.2f;

    Color _default;
    bool _init;
    State _state;

    public UIButtonColor()
    {
        OnMessage("OnHover", a => { if (isEnabled) SetState(a is true ? State.Hover : State.Normal); });
        OnMessage("OnPress", a => { if (isEnabled) SetState(a is true ? State.Pressed : State.Normal); });
    }

    public virtual bool isEnabled { get => enabled; set => enabled = value; }

    public State state { get => _state; set => SetState(value); }

    /// <summary>The target's colour when nothing is happening.</summary>
    public Color defaultColor
    {
        get { Init(); return _default; }
        // Init runs first, or its later capture would replace the assigned colour; outside Normal
        // the colour is only stored and appears on the next return to Normal.
        set { Init(); _default = value; if (_state == State.Normal) Apply(value); }
    }

    protected override void OnAwake() => Init();

    void Init()
    {
        if (_init) return;
        _init = true;
        if (tweenTarget == null) tweenTarget = sceneObject;
        var w = tweenTarget.GetComponent<UIWidget>();
        _default = w != null ? w.color : Color.white;
    }

    public void SetState(State s)
    {
        Init();
        _state = s;
        Apply(s switch { State.Hover => hover, State.Pressed => pressed, State.Disabled => disabledColor, _ => _default });
    }

    void Apply(Color c)
    {
        if (tweenTarget == null) return;
        // With a zero duration or an inactive component the colour is written at once; otherwise
        // it is tweened, over 0.2 by default.
        if (duration > 0f && isActiveAndEnabled) TweenColor.Begin(tweenTarget, duration, c);
        else { var w = tweenTarget.GetComponent<UIWidget>(); if (w != null) w.color = c; }
    }
}
