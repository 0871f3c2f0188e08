using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>The device's local clock, through the engine's replaceable clock.</summary>
public static class DateTimeEx
{
    public const int HourOfDay = 24;
    public const int DayOfWeek = 7;
    public const int MonthOfYear = 12;

    public static DateTime Now => Clock.Current.Now;
    public static DateTime Today => Clock.Current.Now.Date;
}
