namespace Kuon.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when tapped (pressed and released on it).</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData e) => Press();
    public virtual void OnSubmit(BaseEventData e) => Press();
}
