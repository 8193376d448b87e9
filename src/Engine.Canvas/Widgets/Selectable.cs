/*
 * Tracks pointer and selection flags for a control and shows the resulting state as a tint. The
 * event handlers only update a flag and call ApplyState, which asks currentSelectionState for the
 * one state that wins and fades the target graphic to its colour. Selection itself belongs to the
 * EventSystem: Select requests it, and the selected flag is set in OnSelect and cleared in
 * OnDeselect or on disabling. Subclasses that override a handler must call the base, as InputField
 * does, or the flags and tint go stale.
 */
namespace Orix.Engine.Canvas;

/// <summary>
/// Base of the canvas controls: interactable or not (also through canvas groups), and a colour
/// tint of its target graphic for the normal, highlighted, pressed, selected and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    [SavedField("m_Interactable")] bool _interactable = true;
    [SavedField("m_TargetGraphic")] Graphic? _targetGraphic;
    [SavedField("m_Colors")] ColorBlock _colors = ColorBlock.defaultColorBlock;
    bool _pointerInside, _pointerDown, _selected;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            var es = EventSystem.current;
            // A control that can no longer be used gives up the selection. The field is already
            // changed by then, so handlers run by the deselection see the control as disabled.
            if (!value && _selected && es != null) es.SetSelectedObject(null);
            ApplyState(false);
        }
    }

    public Graphic? targetGraphic
    {
        get => _targetGraphic != null ? _targetGraphic : null;
        set
        {
            _targetGraphic = value;
            ApplyState(true);
        }
    }

    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState(false);
        }
    }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Interactable itself and not inside a group that forbids interaction.</summary>
    public virtual bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    /// <summary>
    /// Worked out on each read, with the first match winning: a selected control under the pointer
    /// counts as selected, not highlighted. Pressed needs the pointer inside as well, so dragging
    /// off a held control drops that state and coming back restores it.
    /// </summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_selected) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool isPointerInside => _pointerInside;

    public bool isPointerDown => _pointerDown;

    protected override void OnAwake()
    {
        // Fills in a graphic from the same object only when none was saved.
        if (_targetGraphic == null) _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState(true);

    protected override void OnDisable()
    {
        // Forgets the pointer and selection, so the control does not come back pressed or
        // highlighted when it is enabled again.
        _pointerInside = _pointerDown = _selected = false;
        ApplyState(true);
    }

    /// <summary>
    /// Does nothing without a target graphic. An instant change, used on enabling, disabling and a
    /// new target, passes a fade time of 0 so that no old tint lingers.
    /// </summary>
    protected void ApplyState(bool instant)
    {
        var g = targetGraphic;
        if (g == null) return;
        var c = currentSelectionState switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        g.CrossFadeColor(c * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
    }

    public void Select()
    {
        var es = EventSystem.current;
        // Asking for a selection while the event system is in the middle of changing it would nest
        // one change in another, so such a request is dropped.
        if (es == null || es.alreadySelecting || !IsInteractable()) return;
        es.SetSelectedObject(sceneObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selection comes before the pressed flag. The flag is set even when the control is not
        // interactable; the state still reads as disabled, because that test comes first.
        if (IsInteractable()) Select();
        _pointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        ApplyState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        ApplyState(false);
    }
}
