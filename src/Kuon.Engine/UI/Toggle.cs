/*
 * Holds an on/off state that clicks and submits flip. IsOn and SetIsOnWithoutNotify both go
 * through Set, which may refuse a change, stores it, lets the group switch the others off, then
 * updates the graphic and raises the event if asked to. OnEnable joins the group's list and
 * OnDisable leaves it, so a disabled toggle changes without its group.
 */
namespace Kuon.Engine.UI;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on. Its check graphic shows the state.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.UnregisterToggle(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.RegisterToggle(this);
            if (group != null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // a group that must keep one on refuses to switch its last one off
        if (!value && group != null && !group.AllowSwitchOff && IsActiveAndEnabled && group.OnlyOneOn(this)) return;
        // Stored before the group is told, so the group already sees this toggle as on while it
        // switches the others off. Their listeners run before this toggle's own.
        isOn = value;
        if (value && group != null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowState();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowState()
    {
        if (Graphic != null) Graphic.Tint = Graphic.Tint with { A = isOn ? 1 : 0 };
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.RegisterToggle(this);
        // It may have been switched on while disabled, unknown to the group; the others now go off
        // without raising their events.
        if (isOn && group != null) group.NotifyToggleOn(this, false);
        ShowState();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.UnregisterToggle(this);
    }

    public void OnPointerClick(PointerEventData e) => Flip();
    public void OnSubmit(BaseEventData e) => Flip();

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
