/*
 * Holds the yes or no state in IsYes and passes it on to the button colours, the time pickers and
 * their rows. Init, OnClickYES and OnClickNO each set the state first and then call ChangeColor,
 * which reads it and applies it everywhere.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Calendar;

/// <summary>The event sheet's all-day switch: a yes and a no button; while yes, the time pickers are off.</summary>
public sealed class CalendarEventYesNoToggle : Component
{
    public SkinColor? yesSkinColor, noSkinColor, yesTextSkinColor, noTextSkinColor;
    public SkinColor? startSplit, endSplit;
    public VerticalScroll? startHour, startMinute, endHour, endMinute;
    public ColorTag yesColorTag = ColorTag.Yes_main, noColorTag = ColorTag.Deactive_main;
    public ColorTag yesTextColorTag = ColorTag.Text_bar, noTextColorTag = ColorTag.Text_main;

    public bool IsYes { get; private set; }

    public void Init(bool isYes)
    {
        IsYes = isYes;
        ChangeColor();
    }

    public void OnClickYES()
    {
        IsYes = true;
        ChangeColor();
    }

    public void OnClickNO()
    {
        IsYes = false;
        ChangeColor();
    }

    public void ChangeColor()
    {
        yesSkinColor?.Change(IsYes ? yesColorTag : noColorTag);
        noSkinColor?.Change(IsYes ? noColorTag : yesColorTag);
        yesTextSkinColor?.Change(IsYes ? yesTextColorTag : noTextColorTag);
        noTextSkinColor?.Change(IsYes ? noTextColorTag : yesTextColorTag);
        // Without a start hour picker only the four button colours change; the separators and the
        // other pickers are left alone.
        if (startHour == null) return;
        // While yes, both separators take the text colour of the unchosen button; while no, the
        // main colour of the chosen one.
        var split = IsYes ? noTextColorTag : yesColorTag;
        startSplit?.Change(split);
        endSplit?.Change(split);
        foreach (var picker in new[] { startHour, startMinute, endHour, endMinute })
        {
            if (picker == null) continue;
            picker.IsInput = !IsYes;
            // Reaches just the rows the picker holds at this moment.
            foreach (var item in picker.ScrollItems)
                if (item is StartEndTimeScrollItem row) row.IsEnable = !IsYes;
        }
    }
}
