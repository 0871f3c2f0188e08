using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Graph;

/// <summary>A date label under a chart with its vertical grid line: days in their weekday's colour, months by name.</summary>
public abstract class GraphDate : Component
{
    public static readonly string[] WeekName = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];
    public static readonly string[] MonthName = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];
    public static readonly Color BlueColor = new(106 / 255f, 181 / 255f, 184 / 255f);
    public static readonly Color RedColor = new(237 / 255f, 70 / 255f, 130 / 255f);
    private static readonly string[] Numbers = Enumerable.Range(0, 32).Select(i => i.ToString()).ToArray();

    public Text? text;
    /// <summary>How far the text box reaches past its column on each side (narrow columns keep a label on one line).</summary>
    public float overhang;
    public GameObject? lineObject;

    protected static Color Skin(ColorTag tag) => SkinSystem.Instance.GetColor(tag);

    /// <summary>Saturdays blue, Sundays red, other days in the skin's text colour.</summary>
    public static Color DayColor(DayOfWeek day) => day switch
    {
        DayOfWeek.Saturday => BlueColor,
        DayOfWeek.Sunday => RedColor,
        _ => Skin(ColorTag.Text_main),
    };

    public void ResetDay(DateTime date, bool showLine, bool showText)
    {
        Reset(Numbers[date.Day], showLine, showText, 0);
        if (text != null) text.Color = DayColor(date.DayOfWeek);
    }

    /// <summary>Month and day: the month in the dimmed colour, the day in its weekday's colour.</summary>
    public void ResetMD(DateTime date, bool showLine, bool showText)
    {
        var dim = Skin(ColorTag.Deactive_main).ToColor32();
        var label = $"<color=#{dim.R:x2}{dim.G:x2}{dim.B:x2}{dim.A:x2}>{date.Month}/</color>{date.Day}";
        Reset(label, showLine, showText, 54 - (date.Day < 10 ? 16 : 0) - (date.Month < 10 ? 16 : 0));
        if (text != null) text.Color = DayColor(date.DayOfWeek);
    }

    /// <summary>The month's name; months before January count back into the year before.</summary>
    public void ResetMonth(int month, bool showLine, bool showText)
    {
        Reset(MonthName[((month % 12) + 12) % 12], showLine, showText, 0);
        if (text != null) text.Color = Skin(ColorTag.Text_main);
    }

    public void ResetText(string str, bool showLine, bool showText)
    {
        Reset(str, showLine, showText, 0);
        if (text != null) text.Color = Skin(ColorTag.Text_main);
    }

    /// <summary>The text's right margin: a month before the day moves the label left, keeping the day under its line.</summary>
    public float RightMargin { get; private set; }

    /// <summary>The label, the line and the label's right margin (a long label reaches into the column before).</summary>
    public void Reset(string str, bool showLine, bool showText, float rMargine)
    {
        RightMargin = rMargine;
        if (text != null)
        {
            if (!ReferenceEquals(text.Value, str)) text.Value = str;
            if (text.GameObject.ActiveSelf != showText) text.GameObject.SetActive(showText);
            if (text.RectTransform is { } rt && rt.OffsetMax.X != overhang - rMargine) rt.OffsetMax = rt.OffsetMax with { X = overhang - rMargine };
        }
        if (lineObject != null && lineObject.ActiveSelf != showLine) lineObject.SetActive(showLine);
    }
}
