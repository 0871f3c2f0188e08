/*
 * Holds one flag for whether the memo has an end date; both public switches go through Set, which
 * stores the flag, repaints the two buttons with their texts and then opens or closes the three
 * date drums.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Memo;

/// <summary>The editor's end-date switch, an on and an off button; while off, the three date pickers take no input.</summary>
public sealed class MemoEndDate : Component
{
    public SkinColor? onSwitchSkinColor, offSwitchSkinColor, onSwitchTextSkinColor, offSwitchTextSkinColor;
    public VerticalScroll? yearScroll, monthScroll, dayScroll;
    public ColorTag onSwitchColorTag = ColorTag.Yes_main, offSwitchColorTag = ColorTag.Deactive_main;
    public ColorTag onSwitchTextColorTag = ColorTag.Text_bar, offSwitchTextColorTag = ColorTag.Text_main;

    private bool isEnableEndDate;

    public bool IsEnableEndDate => isEnableEndDate;

    public void SwitchOn() => Set(true);

    public void SwitchOff() => Set(false);

    private void Set(bool on)
    {
        isEnableEndDate = on;
        onSwitchSkinColor?.Change(on ? onSwitchColorTag : offSwitchColorTag);
        // The off button takes the opposite tag, so the pair shows one chosen side: with the
        // default tags Set(false) gives this button Yes_main and the on button Deactive_main.
        offSwitchSkinColor?.Change(on ? offSwitchColorTag : onSwitchColorTag);
        onSwitchTextSkinColor?.Change(on ? onSwitchTextColorTag : offSwitchTextColorTag);
        offSwitchTextSkinColor?.Change(on ? offSwitchTextColorTag : onSwitchTextColorTag);
        foreach (var picker in new[] { yearScroll, monthScroll, dayScroll })
            picker?.EnableInput(on);
    }
}
