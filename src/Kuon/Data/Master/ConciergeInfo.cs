/*
 * Describes the concierge menu as two sheets, the choices offered and the lines spoken. A choice
 * row carries both the action it starts, as a FuncList key, and the label of a talk; the line rows
 * carry the same kind of label, which is how the two sheets meet. Line rows also hold a relation
 * and a personality, so one label can have several versions. The classes only hold data, and the
 * order of the line rows matters because a talk can run over several of them.
 */
using Kuon.Engine.Platform;

namespace Kuon.Data.Master;

/// <summary>The concierge menu: its choices and its lines.</summary>
public sealed class ConciergeInfo : MasterDataTable
{
    public ChoiceList ChoiceListSheet { get; init; } = new();
    public Talk TalkSheet { get; init; } = new();

    public sealed class ChoiceList : MasterSheet<ChoiceListParam> { }

    /// <summary>
    /// One row is one choice. Whether it is offered depends on two columns together, the relation
    /// level and the condition in functionCode.
    /// </summary>
    public sealed class ChoiceListParam
    {
        public string choice { get; init; } = "";
        /// <summary>
        /// The value numbered 0 is JUMPGROUP, a real action, so an unset func does not read as
        /// "nothing to do".
        /// </summary>
        public FuncList.Key func { get; init; }
        public int jump { get; init; }
        /// <summary>
        /// Declared with the same enum as talkLabel in TalkParam, so the two can be compared
        /// without a cast. Here 0 is NONE.
        /// </summary>
        public TalkLabel.Key talkLabel { get; init; }
        /// <summary>Keyword dictionary of the choice; empty = no spoken choice.</summary>
        [MayBeAbsent] public string VoiceDic { get; init; } = "";
        public int VoiceWord { get; init; }
        /// <summary>Relation level from which the choice is offered.</summary>
        public int Relation { get; init; }
        /// <summary>Comma-separated condition deciding whether the row is offered.</summary>
        public string functionCode { get; init; } = "";
    }

    /// <summary>
    /// A talk is a run of neighbouring rows: next set to true, true, false makes one talk of three
    /// rows. Sorting the sheet or inserting a row inside such a run changes what is said.
    /// </summary>
    public sealed class TalkParam
    {
        public TalkLabel.Key talkLabel { get; init; }
        public int relation { get; init; }
        public int personality { get; init; }
        public string text { get; init; } = "";
        public int voiceId { get; init; }
        public int voiceId2 { get; init; }
        public int motionNo { get; init; }
        /// <summary>The following row continues the same talk.</summary>
        public bool next { get; init; }
    }

    public static class FuncList
    {
        /// <summary>
        /// Numbers are written out and run from 0 to 33. Append a new action as 34 instead of
        /// renumbering, since a number kept elsewhere would then mean another action.
        /// </summary>
        public enum Key
        {
            JUMPGROUP = 0,
            EXIT = 1,
            SEPARATOR = 2,
            FUNC_WAKEUP = 3,
            FUNC_SITUATION = 4,
            FUNC_ALLOFF = 5,
            FUNC_TODAYSCHEDULE = 6,
            FUNC_LATERSCHEDULE = 7,
            FUNC_NEXTSCHEDULE = 8,
            FUNC_CREATESCHEDULE = 9,
            FUNC_CHANGESHEDULE = 10,
            FUNC_LOOKMEMO = 11,
            FUNC_MEMOTAB1 = 12,
            FUNC_MEMOTAB2 = 13,
            FUNC_MEMOTAB3 = 14,
            FUNC_CAMERA = 15,
            FUNC_MEMORY = 16,
            FUNC_CLOSET = 17,
            FUNC_LOTTERY = 18,
            FUNC_DIET = 19,
            FUNC_KITCHEN = 20,
            FUNC_WEATHER_TODAY = 21,
            FUNC_WEATHER_TOMORROW = 22,
            FUNC_WEATHER_WEEK = 23,
            FUNC_WEATHER_YES = 24,
            FUNC_WEATHER_NO = 25,
            FUNC_TALKONLY = 26,
            /// <summary>
            /// These numbers do not line up with the talk labels: the END value follows the four
            /// outfit values here but comes before them in TalkLabel. A choice row therefore states
            /// its func and its talkLabel separately.
            /// </summary>
            FUNC_OKIGAE_DATING = 27,
            FUNC_OKIGAE_RELAX = 28,
            FUNC_OKIGAE_STEADY = 29,
            FUNC_OKIGAE_FIXING = 30,
            FUNC_OKIGAE_END = 31,
            FUNC_SHOP = 32,
            FUNC_OKIGAE_DIALOG = 33,
        }
    }

    public static class TalkLabel
    {
        /// <summary>
        /// The label enum that both row classes use. Its values run from 0 to 64, and Talk.Key
        /// below repeats them, so an added label belongs in both.
        /// </summary>
        public enum Key
        {
            NONE = 0,
            START = 1,
            END = 2,
            WEATHER_START = 3,
            ALARM = 4,
            WAKEUP = 5,
            SITUATION = 6,
            ALL_OFF = 7,
            RETURN = 8,
            CALENDAR = 9,
            NO_TODAY_SCHEDULE = 10,
            END_TODAY_SCHEDULE = 11,
            NO_LATER_SCHEDULE = 12,
            END_LATER_SCHEDULE = 13,
            CHANGE_SCHEDULE = 14,
            ADD_SCHEDULE = 15,
            MEMO = 16,
            LOOK_MEMO = 17,
            ADD_MEMO = 18,
            MEMO_TAB = 19,
            WITH_KUON = 20,
            CAMERA = 21,
            MEMORY = 22,
            CLOSET = 23,
            LOTTERY = 24,
            REPORT_TODAY_SCHEDULE = 25,
            REPORT_LATER_SCHEDULE = 26,
            DIET = 27,
            KITCHEN = 28,
            WEATHER_TODAY = 29,
            WEATHER_TOMORROW = 30,
            WEATHER = 31,
            WEATHER_MORE = 32,
            WEATHER_DETAIL = 33,
            HAGEMASHI = 34,
            NAGUSAME = 35,
            HOMETE = 36,
            NEGIRAU = 37,
            OUEN = 38,
            KIBISIKU = 39,
            AMAYAKASHI = 40,
            DAISUKI = 41,
            OHANASHI = 42,
            OTIKOMI = 43,
            GANBATTA = 44,
            YARUKIDASU = 45,
            TUKARETA = 46,
            /// <summary>
            /// No single offset leads from a label to its BACK_ partner: OTIKOMI is 43 and its
            /// partner 47, four higher, while OHANASHI is 42 and its partner 51, nine higher. Match
            /// them by name.
            /// </summary>
            BACK_OTIKOMI = 47,
            BACK_GANBATTA = 48,
            BACK_YARUKIDASU = 49,
            BACK_TUKARETA = 50,
            BACK_OHANASHI = 51,
            KUON_AISATU = 52,
            ITTEKIMASU = 53,
            TADAIMA = 54,
            OKIGAE_ISSHONI = 55,
            OKIGAE_END = 56,
            OKIGAE_DATING = 57,
            OKIGAE_RELAX = 58,
            OKIGAE_STEADY = 59,
            OKIGAE_FIXING = 60,
            WANTTOEND = 61,
            SHOP = 62,
            VOICE_WEATHER_START = 63,
            VOICE_WEATHER_END = 64,
        }
    }

    public sealed class Talk : MasterSheet<TalkParam>
    {
        /// <summary>
        /// Has the same names and numbers as TalkLabel.Key but is a separate type, so going from
        /// one to the other takes a cast through the number. That cast stays right only while both
        /// lists are kept equal.
        /// </summary>
        public enum Key
        {
            NONE = 0,
            START = 1,
            END = 2,
            WEATHER_START = 3,
            ALARM = 4,
            WAKEUP = 5,
            SITUATION = 6,
            ALL_OFF = 7,
            RETURN = 8,
            CALENDAR = 9,
            NO_TODAY_SCHEDULE = 10,
            END_TODAY_SCHEDULE = 11,
            NO_LATER_SCHEDULE = 12,
            END_LATER_SCHEDULE = 13,
            CHANGE_SCHEDULE = 14,
            ADD_SCHEDULE = 15,
            MEMO = 16,
            LOOK_MEMO = 17,
            ADD_MEMO = 18,
            MEMO_TAB = 19,
            WITH_KUON = 20,
            CAMERA = 21,
            MEMORY = 22,
            CLOSET = 23,
            LOTTERY = 24,
            REPORT_TODAY_SCHEDULE = 25,
            REPORT_LATER_SCHEDULE = 26,
            DIET = 27,
            KITCHEN = 28,
            WEATHER_TODAY = 29,
            WEATHER_TOMORROW = 30,
            WEATHER = 31,
            WEATHER_MORE = 32,
            WEATHER_DETAIL = 33,
            HAGEMASHI = 34,
            NAGUSAME = 35,
            HOMETE = 36,
            NEGIRAU = 37,
            OUEN = 38,
            KIBISIKU = 39,
            AMAYAKASHI = 40,
            DAISUKI = 41,
            OHANASHI = 42,
            OTIKOMI = 43,
            GANBATTA = 44,
            YARUKIDASU = 45,
            TUKARETA = 46,
            BACK_OTIKOMI = 47,
            BACK_GANBATTA = 48,
            BACK_YARUKIDASU = 49,
            BACK_TUKARETA = 50,
            BACK_OHANASHI = 51,
            KUON_AISATU = 52,
            ITTEKIMASU = 53,
            TADAIMA = 54,
            OKIGAE_ISSHONI = 55,
            OKIGAE_END = 56,
            OKIGAE_DATING = 57,
            OKIGAE_RELAX = 58,
            OKIGAE_STEADY = 59,
            OKIGAE_FIXING = 60,
            WANTTOEND = 61,
            SHOP = 62,
            VOICE_WEATHER_START = 63,
            VOICE_WEATHER_END = 64,
        }
    }
}
