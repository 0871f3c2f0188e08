/*
 * Turns a row's number into two-digit text and keeps the text's colour in step with two flags,
 * whose setters recolour only on a real change.
 */
using System.Globalization;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Calendar;

/// <summary>A row of the event sheet's hour and minute pickers: two digits, greyed while off, red while warned.</summary>
public sealed class StartEndTimeScrollItem : ScrollItemText
{
    private bool isWarning;
    private bool isEnable = true;

    public bool IsEnable
    {
        get => isEnable;
        set { if (value != isEnable) { isEnable = value; Recolour(); } }
    }

    public bool IsWarning
    {
        get => isWarning;
        set { if (value != isWarning) { isWarning = value; Recolour(); } }
    }

    public override void OnChange(int no) => Show(no.ToString("D2", CultureInfo.InvariantCulture));

    public override int GetContentNo(string content) => ParseOrZero(content);

    /// <summary>
    /// Off wins over warned: a row that is both stays grey, and turns red once it is enabled again.
    /// </summary>
    public ColorTag Tag => !isEnable ? ColorTag.Deactive_main : isWarning ? ColorTag.Warn_main : ColorTag.Yes_main;

    private void Recolour()
    {
        // The flag is already stored, so Tag stays right even with no text to colour.
        if (text == null) return;
        var skin = text.GetComponent<SkinColor>() ?? text.GameObject.AddComponent<SkinColor>();
        skin.Change(Tag);
    }
}
