/*
 * Paints one calendar day cell from the skin and from the cell's date. Refresh does the work: it
 * takes the month, weekday and holiday flag from dayItem, picks one of the two colour sets by
 * month parity, then colours whichever parts are assigned. Awake runs it once; nothing here
 * watches the date, so Refresh has to run again after dayItem changes.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Calendar;

/// <summary>The colours of a day cell: one set for odd months and one for even months, Sundays and holidays alike.</summary>
public sealed class DayItemColorInfo : SkinComponent
{
    /// <summary>The skin colour tags and the plain day-kind colours of one month parity.</summary>
    public sealed class ColorTagSet
    {
        public ColorTag fontColorTag = ColorTag.Text_main;
        public ColorTag backgroundColorTag = ColorTag.Window_main;
        public ColorTag borderColorTag = ColorTag.Menu_base;
        public ColorTag todayColorTag = ColorTag.New_main;
        public ColorTag selectedBorderColorTag = ColorTag.Yes_main;
        /// <summary>
        /// Alpha 0 leaves an ordinary weekday's date background invisible.
        /// </summary>
        public Color weekdayColor = new(1, 1, 1, 0);
        public Color saturdayColor = new(0.8f, 0.87f, 0.98f);
        public Color sundayColor = new(0.98f, 0.8f, 0.82f);
    }

    public CalendarDayItem? dayItem;
    public ColorTagSet oddColorTagSet = new();
    public ColorTagSet evenColorTagSet = new();
    public Text? text;
    public Image? backgroundImage;
    public Image? dateBackgroundImage;
    public Image? borderImage;
    public Image? todayRectImage;
    public Image? selectedBorderImage;
    /// <summary>
    /// These replace the alpha of the skin's colour rather than multiply it; the font and border
    /// colours keep the skin's own alpha.
    /// </summary>
    public float backgroundAlpha = 1, todayRectColorAlpha = 1, selectedBorderColorAlpha = 1;

    protected internal override void Awake() => Refresh();

    public override void Refresh()
    {
        if (dayItem == null) return;
        // Month 5 takes the odd set and month 6 the even one, so adjoining months, December and
        // January included, never share a set.
        var set = dayItem.Month % 2 == 1 ? oddColorTagSet : evenColorTagSet;
        if (text != null && dateBackgroundImage != null)
        {
            var weekday = dayItem.DayOfWeek;
            // The holiday test comes before the Saturday test, so a holiday that falls on a
            // Saturday gets sundayColor.
            dateBackgroundImage.Color = weekday == System.DayOfWeek.Sunday || dayItem.IsHoliday ? set.sundayColor
                : weekday == System.DayOfWeek.Saturday ? set.saturdayColor : set.weekdayColor;
        }
        var skin = SkinSystem.Instance;
        if (text != null) text.Color = skin.GetColor(set.fontColorTag);
        if (backgroundImage != null) backgroundImage.Color = WithAlpha(skin.GetColor(set.backgroundColorTag), backgroundAlpha);
        if (borderImage != null) borderImage.Color = skin.GetColor(set.borderColorTag);
        if (todayRectImage != null) todayRectImage.Color = WithAlpha(skin.GetColor(set.todayColorTag), todayRectColorAlpha);
        if (selectedBorderImage != null) selectedBorderImage.Color = WithAlpha(skin.GetColor(set.selectedBorderColorTag), selectedBorderColorAlpha);
    }

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);
}
