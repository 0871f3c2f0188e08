using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// Base of the controls: tracks hover, press and selection, and cross-fades its target graphic's tint
/// to the colour of its state (normal, highlighted, pressed, selected, disabled) on unscaled time.
/// Not interactable, or under a group that is not, it shows the disabled colour and takes no input.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum TransitionMode { None, ColorTint }

    private bool interactable = true;
    private SelectionState? shown;
    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public TransitionMode Transition { get; set; } = TransitionMode.ColorTint;
    /// <summary>Raised after the state colour has been applied (for controls that recolour more parts).</summary>
    public event Action<SelectionState, bool>? StateTransition;

    public bool Interactable
    {
        get => interactable;
        set { if (interactable == value) return; interactable = value; if (!value) IsPointerDown = false; Refresh(false); }
    }

    /// <summary>Whether a press selects the control (text fields keep the focus this way).</summary>
    protected virtual bool SelectOnPress => false;

    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() { shown = null; Refresh(true); }

    protected internal override void OnDisable()
    {
        IsPointerDown = IsPointerInside = false;
        if (HasSelection && EventSystem.Current?.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
        HasSelection = false;
    }

    // groups above may change without telling; keep the colour in step
    protected internal override void LateUpdate() => Refresh(false);

    protected void Refresh(bool instant)
    {
        var state = CurrentSelectionState;
        if (shown == state) return;
        shown = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition == TransitionMode.ColorTint && TargetGraphic != null)
        {
            var c = Colors.For(state);
            float m = Colors.ColorMultiplier;
            TargetGraphic.CrossFadeColor(new Color(c.R * m, c.G * m, c.B * m, c.A * m), instant ? 0 : Colors.FadeDuration);
        }
        StateTransition?.Invoke(state, instant);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (SelectOnPress) e.EventSystem?.SetSelectedGameObject(GameObject, e);
        IsPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData e) { IsPointerDown = false; Refresh(false); }
    public virtual void OnPointerEnter(PointerEventData e) { IsPointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData e) { IsPointerInside = false; Refresh(false); }
    public virtual void OnSelect(BaseEventData e) { HasSelection = true; Refresh(false); }
    public virtual void OnDeselect(BaseEventData e) { HasSelection = false; Refresh(false); }

    /// <summary>Makes this the selected control.</summary>
    public void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);
}
