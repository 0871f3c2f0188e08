/*
 * Keeps an entry's type and turns it into a pair of skin colours, for icon and text. Awake applies
 * the type already set on the component, and ChangeType stores a new one and applies it at once.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Interface;

/// <summary>An entry of the side menu: its look (normal, new, unavailable, on, off) from the skin's colours.</summary>
public sealed class MenuButtonItem : Component
{
    public enum Type { Normal = 0, New = 1, Disable = 2, On = 3, Off = 4 }

    public SkinColor? icon;
    public SkinColor? text;
    public Type type;

    public Type NowType => type;

    protected internal override void Awake() => Apply();

    public void ChangeType(Type t)
    {
        type = t;
        Apply();
    }

    private void Apply()
    {
        (ColorTag Icon, ColorTag Text)? tags = type switch
        {
            Type.Normal or Type.Off => (ColorTag.No_sub, ColorTag.No_sub),
            Type.New => (ColorTag.New_main, ColorTag.No_sub),
            Type.Disable => (ColorTag.Deactive_main, ColorTag.Deactive_main),
            Type.On => (ColorTag.No_main, ColorTag.No_main),
            _ => null,
        };
        // A value outside the enum leaves the colours as they were, though ChangeType has already
        // stored it. Off looks the same as Normal.
        if (tags is not { } t) return;
        icon?.Change(t.Icon);
        text?.Change(t.Text);
    }
}
