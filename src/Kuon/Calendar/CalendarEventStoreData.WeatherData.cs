using System.Globalization;

namespace Kuon.Calendar;

public sealed partial class CalendarEventStoreData
{
    /// <summary>The weather mark of one day: the forecast's telop number and the hour of its update.</summary>
    public sealed class WeatherData
    {
        public const int DefaultInfoTime = 11;

        public string date = "";
        public int telopno;
        public int infotime = DefaultInfoTime;

        public WeatherData() { }

        public WeatherData(int year, int month, int day, int telopno, int infotime = DefaultInfoTime)
            : this(new DateTime(year, month, day), telopno, infotime) { }

        public WeatherData(DateTime date, int telopno, int infotime = DefaultInfoTime)
        {
            this.date = DateText(date);
            this.telopno = telopno;
            this.infotime = infotime;
        }

        /// <summary>The day's key: four-digit year, month and day joined by slashes, the same under every locale.</summary>
        public static string DateText(DateTime date) => date.ToString("yyyy'/'MM'/'dd", CultureInfo.InvariantCulture);
    }
}
