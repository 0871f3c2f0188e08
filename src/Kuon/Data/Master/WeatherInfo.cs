/*
 * Holds the tables by which a forecast becomes named states and the states select what is said.
 * TelopNumberSheet maps a weather code to a StateType, NumericSheet gives the thresholds that turn
 * percentages, temperatures and wind speed into states, and GroupSheet gathers several states
 * under one. The rows of HighTouchSheet, TomorrowConciergeSheet and RandomSheet set their
 * conditions in the same terms: a CategoryType says what is looked at, a StateType what it should
 * be. MessageSheet stands apart, with the texts for success and failure.
 */
namespace Kuon.Data.Master;

/// <summary>Weather states, their thresholds and names, and the weather talk.</summary>
public sealed class WeatherInfo : MasterDataTable
{
    public HighTouch HighTouchSheet { get; init; } = new();
    public TomorrowConcierge TomorrowConciergeSheet { get; init; } = new();
    public Random RandomSheet { get; init; } = new();
    public Numeric NumericSheet { get; init; } = new();
    public TelopNumber TelopNumberSheet { get; init; } = new();
    public Group GroupSheet { get; init; } = new();
    public Message MessageSheet { get; init; } = new();

    /// <summary>
    /// Shares its row type with TomorrowConcierge, so a field added to CommentParam must be written
    /// in the rows of both sheets, unless it is marked MayBeAbsent.
    /// </summary>
    public sealed class HighTouch : MasterSheet<CommentParam> { }
    public sealed class TomorrowConcierge : MasterSheet<CommentParam> { }
    /// <summary>
    /// Inside WeatherInfo the plain name Random means this sheet, and Type the class below; the
    /// system types of those names need their full names here.
    /// </summary>
    public sealed class Random : MasterSheet<RandomParam> { }
    public sealed class TelopNumber : MasterSheet<TelopNumberParam> { }
    public sealed class Group : MasterSheet<GroupParam> { }

    /// <summary>Weather comments under the parallel conditions <c>Category</c>/<c>Type</c>.</summary>
    public sealed class CommentParam
    {
        public IReadOnlyList<string> Comment { get; init; } = [];
        public IReadOnlyList<WeatherInfo.Category.CategoryType> Category { get; init; } = [];
        /// <summary>
        /// Read with Category by position, so the lists need equal length: categories [TodayAll,
        /// TemperatureHighest] with types [Rainy, High] ask for rain today and a highest
        /// temperature in the state High.
        /// </summary>
        public IReadOnlyList<WeatherInfo.Type.StateType> Type { get; init; } = [];
    }

    /// <summary>
    /// Carries the same kind of condition lists as CommentParam, but names its talk by a key
    /// instead of holding the text.
    /// </summary>
    public sealed class RandomParam
    {
        public string WeatherTalkKey { get; init; } = "";
        public IReadOnlyList<string> thirdArg { get; init; } = [];
        public IReadOnlyList<WeatherInfo.Category.CategoryType> Category { get; init; } = [];
        public IReadOnlyList<WeatherInfo.Type.StateType> Type { get; init; } = [];
    }

    /// <summary>Row index = numeric value; thresholds of the states Low to More.</summary>
    public sealed class NumericParam
    {
        public float low { get; init; }
        public float middle { get; init; }
        public float high { get; init; }
        public float overhigh { get; init; }
        public float More { get; init; }
    }

    /// <summary>
    /// The code is a field of the row, so unlike NumericParam the row does not get its meaning from
    /// its position, and the codes may have gaps.
    /// </summary>
    public sealed class TelopNumberParam
    {
        /// <summary>The forecast service's weather code.</summary>
        public int TelopNumber { get; init; }
        public string WeatherName { get; init; } = "";
        public WeatherInfo.Type.StateType StateType { get; init; }
    }

    public sealed class GroupParam
    {
        /// <summary>
        /// The group is itself a StateType, such as RainyAndSnowyGroup, which lets a condition name
        /// a group or a single state in the same field. StateType below lists the members.
        /// </summary>
        public WeatherInfo.Type.StateType StateGroup { get; init; }
        public IReadOnlyList<WeatherInfo.Type.StateType> StateType { get; init; } = [];
    }

    public sealed class MessageParam
    {
        public WeatherInfo.Message.MessageEnum MessageId { get; init; }
        public string MessageStr { get; init; } = "";
    }

    public static class Category
    {
        /// <summary>
        /// The category decides which part of StateType makes sense beside it. 0 to 10 and
        /// CurrentWeather take weather states or groups; the percentages, temperatures and wind
        /// speed take Low to More; Personality takes Normal to BokutotuEX; CurrentTime takes the
        /// Time_ bands.
        /// </summary>
        public enum CategoryType
        {
            TodayAll = 0,
            TodayMidNightFirst = 1,
            TodayMidNightLater = 2,
            TodayMorningFirst = 3,
            TodayMorningLater = 4,
            TodayNoonFirst = 5,
            TodayNoonLater = 6,
            TodayNightFirst = 7,
            TodayNightLater = 8,
            TomorrowAll = 9,
            TomorrowMidNightFirst = 10,
            RainyPercentMidNight = 11,
            RainyPercentMorning = 12,
            RainyPercentNoon = 13,
            RainyPercentNight = 14,
            TemperatureHighest = 15,
            TemperatureLowest = 16,
            Tomorrow_RainyPercentMidNight = 17,
            Tomorrow_RainyPercentMorning = 18,
            Tomorrow_RainyPercentNoon = 19,
            Tomorrow_RainyPercentNight = 20,
            Tomorrow_TemperatureHighest = 21,
            Tomorrow_TemperatureLowest = 22,
            CurrentWeather = 23,
            CurrentTemperature = 24,
            CurrentRainyPercent = 25,
            CurrentWindSpeed = 26,
            Personality = 27,
            CurrentTime = 28,
        }
    }

    public sealed class Numeric : MasterSheet<NumericParam>
    {
        /// <summary>
        /// Each value is a row position in NumericSheet, whose rows hold no id, so 15 rows are
        /// needed in exactly this order. The names recur in CategoryType but at no fixed distance:
        /// RainyPercentMorning is 12 there and 0 here, RainyPercentMidNight 11 there and 3 here.
        /// Convert by name, not by subtracting.
        /// </summary>
        public enum NumericValue
        {
            RainyPercentMorning = 0,
            RainyPercentNoon = 1,
            RainyPercentNight = 2,
            RainyPercentMidNight = 3,
            TemperatureHighest = 4,
            TemperatureLowest = 5,
            Tomorrow_RainyPercentMorning = 6,
            Tomorrow_RainyPercentNoon = 7,
            Tomorrow_RainyPercentNight = 8,
            Tomorrow_RainyPercentMidNight = 9,
            Tomorrow_TemperatureHighest = 10,
            Tomorrow_TemperatureLowest = 11,
            CurrentTemperature = 12,
            CurrentRainyPercent = 13,
            CurrentWindSpeed = 14,
        }
    }

    public static class Type
    {
        /// <summary>
        /// One enum for several kinds of value, so that every condition can use the same field
        /// type: 0 to 70 are single weather states, 71 to 89 groups, 90 to 92 AllType, None and
        /// Error, 93 to 97 threshold states, 98 to 106 personalities and 107 to 114 times of day.
        /// An unset value is 0, which is Sunny and not None.
        /// </summary>
        public enum StateType
        {
            Sunny = 0,
            SunnyAndCloudy = 1,
            SunnyAndFog = 2,
            SunnyAndLightRain = 3,
            SunnyAndLightRainOrSnowy = 4,
            SunnyAndRainy = 5,
            SunnyAndRainyOrSnowy = 6,
            SunnyAndSnowy = 7,
            SunnyAndSnowyOrRainy = 8,
            SunnyAndThunderstorm = 9,
            SunnyLaterCloudy = 10,
            SunnyLaterLightRain = 11,
            SunnyLaterRainy = 12,
            SunnyLaterRainyOrSnowy = 13,
            SunnyLaterSnowy = 14,
            SunnyLaterSnowyOrRainy = 15,
            SunnyLaterThunderstorm = 16,
            SunnyPlaceSnowy = 17,
            SunnyPlaceThunderstorm = 18,
            Cloudy = 19,
            Fog = 20,
            CloudyAndSunny = 21,
            CloudyAndLightRain = 22,
            CloudyAndLightRainOrSnowy = 23,
            CloudyAndRainy = 24,
            CloudyAndRainyOrSnowy = 25,
            CloudyAndSnowy = 26,
            CloudyAndSnowyOrRainy = 27,
            CloudyAndSnowyThunderstorm = 28,
            CloudyAndThunderstorm = 29,
            CloudyLaterSunny = 30,
            CloudyLaterLightRain = 31,
            CloudyLaterRainy = 32,
            CloudyLaterRainyOrSnowy = 33,
            CloudyLaterSnowy = 34,
            CloudyLaterSnowyOrRainy = 35,
            CloudyLaterThunderstorm = 36,
            CloudyPlaceFog = 37,
            Rainy = 38,
            RainyAndSleet = 39,
            RainyOrSnowy = 40,
            RainyAndSunny = 41,
            RainyAndCloudy = 42,
            RainyAndSnowy = 43,
            HeavyRainy = 44,
            StrongerRainy = 45,
            Storm = 46,
            RainyLaterSunny = 47,
            RainyOrSnowyLaterSunny = 48,
            RainyLaterCloudy = 49,
            MorningRainyLaterCloudy = 50,
            RainyOrSnowyLaterCloudy = 51,
            RainyLaterSnowy = 52,
            Snowy = 53,
            SnowyOrRainy = 54,
            RainyAndThunderstorm = 55,
            SnowyLaterSunny = 56,
            SnowyOrRainyLaterSunny = 57,
            SnowyLaterCloudy = 58,
            SnowyOrRainyLaterCloudy = 59,
            SnowyAndSunny = 60,
            SnowyAndCloudy = 61,
            SnowyAndRainy = 62,
            SnowyAndSleet = 63,
            HeavySnowy = 64,
            StrongerSnowy = 65,
            StrongerSnowyTime = 66,
            SnowyStorm = 67,
            SnowyAndLightRain = 68,
            SnowyLaterRainy = 69,
            SnowyAndThunderstorm = 70,
            SunnyAndCloudyGroup = 71,
            SunnyAndRainyGroup = 72,
            SunnyAndThunderstormGroup = 73,
            SunnyAndRainyOrSnowyGroup = 74,
            SunnyAndSnowyGroup = 75,
            SunnyAndSnowyOrRainyGroup = 76,
            CloudyAndSunnyGroup = 77,
            CloudyAndRainyGroup = 78,
            CloudyAndRainyOrSnowyGroup = 79,
            CloudyAndThunderstormGroup = 80,
            CloudyAndSnowyGroup = 81,
            CloudyAndSnowyOrRainyGroup = 82,
            RainyAndSunnyGroup = 83,
            RainyAndSnowyGroup = 84,
            NotStableGroupSunny = 85,
            NotStableGroupCloudy = 86,
            SnowyAndSunnyGroup = 87,
            SnowyAndRainyGroup = 88,
            HighTemperatureGroup = 89,
            AllType = 90,
            None = 91,
            Error = 92,
            Low = 93,
            Middle = 94,
            High = 95,
            Overhigh = 96,
            More = 97,
            Normal = 98,
            Servant = 99,
            Yandere = 100,
            Deredere = 101,
            Master = 102,
            Bokutotu = 103,
            ServantEX = 104,
            YandereEX = 105,
            BokutotuEX = 106,
            /// <summary>
            /// The eight bands cover three hours each and follow in order, so hour 14 belongs to
            /// 107 + 14 / 3 = 111, Time_12_15. They must stay consecutive for such a step to hold.
            /// </summary>
            Time_0_3 = 107,
            Time_3_6 = 108,
            Time_6_9 = 109,
            Time_9_12 = 110,
            Time_12_15 = 111,
            Time_15_18 = 112,
            Time_18_21 = 113,
            Time_21_24 = 114,
        }
    }

    public sealed class Message : MasterSheet<MessageParam>
    {
        /// <summary>
        /// Success is 0 and thus also the value of an unset field, so a failure has to be assigned
        /// explicitly. Failures are not only the Failed members: Not_Connected, at 7, lacks the
        /// prefix.
        /// </summary>
        public enum MessageEnum
        {
            Success = 0,
            Failed = 1,
            Failed_Timeout = 2,
            Failed_NoConnection = 3,
            Failed_System = 4,
            Failed_Maintainance = 5,
            Failed_Temp_Maintainance = 6,
            Not_Connected = 7,
        }
    }
}
