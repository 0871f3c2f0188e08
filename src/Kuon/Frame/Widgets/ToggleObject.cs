/*
 * Mirrors the Toggle on its own object onto two optional objects: Start subscribes and applies the
 * current state once, later changes arrive through the listener, and OnDestroy unsubscribes.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Widgets;

/// <summary>Shows one object while its toggle is on and another while it is off.</summary>
public sealed class ToggleObject : Component
{
    public GameObject? onObject;
    public GameObject? offObject;
    private Toggle? toggle;

    protected internal override void Start()
    {
        toggle = GetComponent<Toggle>();
        if (toggle == null) return;
        toggle.OnValueChanged.AddListener(Apply);
        Apply(toggle.IsOn);
    }

    protected internal override void OnDestroy() => toggle?.OnValueChanged.RemoveListener(Apply);

    private void Apply(bool isOn)
    {
        // SetActive runs only on a real change, so an object already in the right state is left
        // untouched.
        if (onObject != null && onObject.ActiveSelf != isOn) onObject.SetActive(isOn);
        if (offObject != null && offObject.ActiveSelf == isOn) offObject.SetActive(!isOn);
    }
}
