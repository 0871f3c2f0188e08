/*
 * Paints an optional graphic from the skin's palette: Awake finds the toggle, subscribes and sets
 * a first colour, and from then on both the toggle's event and a change of mode go through
 * OnValueChanged, which picks the tag.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Widgets;

/// <summary>Colours a toggle's image with the skin colour of its state, or with one fixed colour in specific mode.</summary>
public sealed class UIToggleButton : Component
{
    public Graphic? image;
    public ColorTag toggleOnColorTag;
    public ColorTag toggleOffColorTag;
    public ColorTag specificColorTag;
    public bool isSpecifcColorMode;
    private Toggle? toggle;

    public bool IsSpecifcColorMode
    {
        get => isSpecifcColorMode;
        set
        {
            isSpecifcColorMode = value;
            // The toggle raises no event for a change of mode, so the setter repaints itself;
            // without a toggle the state counts as off.
            OnValueChanged(toggle?.IsOn ?? false);
        }
    }

    protected internal override void Awake()
    {
        toggle = GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(OnValueChanged);
        if (image != null) image.Color = SkinSystem.Instance.GetColor(toggleOffColorTag);
    }

    protected internal override void OnDestroy() => toggle?.OnValueChanged.RemoveListener(OnValueChanged);

    public void OnValueChanged(bool isOn)
    {
        if (image == null) return;
        var tag = isSpecifcColorMode ? specificColorTag : isOn ? toggleOnColorTag : toggleOffColorTag;
        image.Color = SkinSystem.Instance.GetColor(tag);
    }
}
