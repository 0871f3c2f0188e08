/*
 * Holds the character master data as three sheets of init-only rows, with the enumerations that
 * give meaning to the numbers in them. A table row names a personality and, by relation level, the
 * talk files and the animator to use, while talk and idle rows point at a talk through an
 * identifier. Nothing is computed or validated here: rows are filled when constructed, and the
 * content checks read them by index. Those checks compare, loop over and print the enum numbers,
 * so renumbering a member changes what they accept and report.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Data.Master;

/// <summary>The character variants with their talk files and animators, and the idle-talk list; its enumerations are the talk identifiers of the whole app.</summary>
public sealed class CharaInfo : MasterDataTable
{
    /// <summary>
    /// Each sheet property starts as a new sheet, so a reader gets a sheet rather than null when an
    /// initializer leaves it out.
    /// </summary>
    public Table TableSheet { get; init; } = new();
    public Talk TalkSheet { get; init; } = new();
    public IdlingTalk IdlingTalkSheet { get; init; } = new();

    public sealed class Table : MasterSheet<TableParam> { }

    /// <summary>
    /// The two lists below are independent and may differ in length, so each has to be walked by
    /// its own count, as FashionContentCheck does.
    /// </summary>
    public sealed class TableParam
    {
        /// <summary>
        /// A row that sets nothing reads as Normal, because that member is 0; a forgotten value
        /// therefore can't be told from a chosen one.
        /// </summary>
        public Personality.PersonalId personalID { get; init; }
        public string model { get; init; } = "";
        public int id { get; init; }
        public string tag { get; init; } = "";
        public string name { get; init; } = "";
        /// <summary>Index = relation level: comma-separated talk files loaded at that level.</summary>
        public IReadOnlyList<string> talk { get; init; } = [];
        /// <summary>Index = relation level: the model's animator at that level.</summary>
        public IReadOnlyList<string> anime { get; init; } = [];
    }

    /// <summary>
    /// Same shape as IdlingTalkParam, but the category comes from another enum type, so a value
    /// can't be passed between the two rows without a cast. The identifier type is shared by both.
    /// </summary>
    public sealed class TalkParam
    {
        public Talk.IdleCategory idleCategory { get; init; }
        /// <summary>
        /// When left unset this is Main (0), not Num, so an incomplete row points at a real talk
        /// instead of at none.
        /// </summary>
        public Talk.Identifier identifier { get; init; }
        public int keyNo { get; init; }
        /// <summary>
        /// When left unset this is None, which shares no bit with Norm or Cool.
        /// </summary>
        public IdlingType.IdleType IdleType { get; init; }
        public int weight { get; init; }
    }

    public sealed class IdlingTalkParam
    {
        /// <summary>
        /// Takes the category from IdlingTalk, not from Talk; the two enums currently agree name by
        /// name and number by number.
        /// </summary>
        public IdlingTalk.IdleCategory idleCategory { get; init; }
        public Talk.Identifier identifier { get; init; }
        public int keyNo { get; init; }
        public IdlingType.IdleType IdleType { get; init; }
        public int weight { get; init; }
    }

    public static class Personality
    {
        /// <summary>
        /// Values run from 0 without a gap, so a personality can serve as a list index and a loop
        /// can cover them by counting up to Count.
        /// </summary>
        public enum PersonalId
        {
            Normal = 0,
            Servant = 1,
            Yandere = 2,
            Deredere = 3,
            Master = 4,
            Bokutotu = 5,
            /// <summary>
            /// The EX members don't sit at a fixed distance from their plain ones: Servant 1 to 6
            /// and Yandere 2 to 7 are 5 apart, but Bokutotu 5 to 8 is 3 apart. One can't be
            /// computed from the other by adding a constant.
            /// </summary>
            ServantEX = 6,
            YandereEX = 7,
            BokutotuEX = 8,
            /// <summary>
            /// Exclusive upper bound, not a personality. It must stay one above the last member,
            /// since MemoryContentCheck accepts only personalities below it and loops up to it.
            /// </summary>
            Count = 9,
        }
    }

    /// <summary>
    /// Serves both as the sheet of talk rows and as the scope of the talk enumerations, which is
    /// why other classes write Talk.Identifier.
    /// </summary>
    public sealed class Talk : MasterSheet<TalkParam>
    {
        /// <summary>Every talk is addressed by one of these and an entry number; <c>Num</c> stands for no talk.</summary>
        public enum Identifier
        {
            Main = 0,
            Time = 1,
            EarlyMonth = 2,
            LateMonth = 3,
            Event = 4,
            Normal = 5,
            Hair = 6,
            Eye = 7,
            Ear = 8,
            Cheek = 9,
            Nose = 10,
            Lip = 11,
            Neck = 12,
            Body = 13,
            Shoulder = 14,
            Arm = 15,
            Alarm = 16,
            Morning = 17,
            MorningLate = 18,
            MorningSchedule = 19,
            SetAlarm = 20,
            Resume = 21,
            Launch = 22,
            Evolution = 23,
            Gyro = 24,
            SituAlarm = 25,
            SituMorn = 26,
            JobOffice = 27,
            JobHouse = 28,
            JobStudent = 29,
            JobOther = 30,
            NoReaction = 31,
            Clothes = 32,
            Skin = 33,
            Awake = 34,
            Tutorial = 35,
            TutorialEx = 36,
            Memory = 37,
            UIEvent = 38,
            TutorialAf = 39,
            OutRemind = 40,
            TrainRemind = 41,
            TaskRemind = 42,
            StudyRemind = 43,
            FreeRemind = 44,
            TapClothes = 45,
            MemoRemind = 46,
            CalendarRemind = 47,
            DietMode = 48,
            TimeStamp = 49,
            LastTimeComparison = 50,
            GoalWeightComparison = 51,
            BMI = 52,
            RecordButtonPush = 53,
            DietTutorial = 54,
            LowBMI = 55,
            PreviousRecord = 56,
            AdditionalStoriesA = 57,
            AddMemoryA = 58,
            KitchenTimerMode = 59,
            KitchenTimerRemind = 60,
            KitchenTimerElasped = 61,
            KitchenTimerRandom = 62,
            KitchenTimerEvent = 63,
            KitchenTimerGacha = 64,
            KitchenTimerTutorial = 65,
            MorningDate = 66,
            NightChangeOfClothes = 67,
            AddMemoryMainA = 68,
            HikitugiTalk = 69,
            WeatherHighTouch = 70,
            WeatherRandom = 71,
            WeatherConcierge = 72,
            IdlingVoiceNormal = 73,
            IdlingVoiceVarious = 74,
            IdlingVoiceCalFuture = 75,
            IdlingVoiceBGM = 76,
            IdlingVoiceWeight = 77,
            IdlingVoiceStudy = 78,
            IdlingVoiceBodyTap = 79,
            IdlingVoiceHighTouch = 80,
            IdlingVoiceSleep = 81,
            IdlingVoiceLottery = 82,
            IdlingAlbumDate = 83,
            IdlingAlbumSheet = 84,
            IdlingWeather = 85,
            HukiTalk = 86,
            /// <summary>
            /// The seven story members are consecutive, so story n is 87 + n: story 4 gives 91. An
            /// insertion among them would break that relation.
            /// </summary>
            VoiceRecoStory0 = 87,
            VoiceRecoStory1 = 88,
            VoiceRecoStory2 = 89,
            VoiceRecoStory3 = 90,
            VoiceRecoStory4 = 91,
            VoiceRecoStory5 = 92,
            VoiceRecoStory6 = 93,
            VoiceRecoEnter = 94,
            VoiceReco_UIEvent = 95,
            VoiceReco_NoReaction = 96,
            /// <summary>
            /// Each phrase's block starts at its own first level, so phrase and level don't combine
            /// into a number by a fixed step: level 5 is 101 for Nekuon, 106 for Ohayou and 109 for
            /// Sukidayo.
            /// </summary>
            Voice_NekuonLv1 = 97,
            Voice_NekuonLv2 = 98,
            Voice_NekuonLv3 = 99,
            Voice_NekuonLv4 = 100,
            Voice_NekuonLv5 = 101,
            Voice_NekuonLv6 = 102,
            Voice_OhayouLv2 = 103,
            Voice_OhayouLv3 = 104,
            Voice_OhayouLv4 = 105,
            Voice_OhayouLv5 = 106,
            Voice_OhayouLv6 = 107,
            Voice_SukidayoLv4 = 108,
            Voice_SukidayoLv5 = 109,
            Voice_SukidayoLv6 = 110,
            Voice_IttekimasuLv5 = 111,
            Voice_IttekimasuLv6 = 112,
            Voice_TadaimaLv5 = 113,
            Voice_TadaimaLv6 = 114,
            Voice_KakkoiiLv5 = 115,
            Voice_KakkoiiLv6 = 116,
            Voice_KawaiineLv5 = 117,
            Voice_KawaiineLv6 = 118,
            Voice_OyasumiLv6 = 119,
            Voice_Onegaikuon = 120,
            Voice_Sigotoyokuon = 121,
            Voice_Alarm = 122,
            Voice_Calendar = 123,
            Voice_Memo = 124,
            Voice_Camera = 125,
            Voice_Closet = 126,
            /// <summary>
            /// Acts as a limit as well as a talk: in the voice-story rows this value or a higher
            /// one means no talk. An identifier meant for those rows must therefore stay at 126 or
            /// below.
            /// </summary>
            VoiceReco_Tap = 127,
            FashionShow = 128,
            SituationOkigae = 129,
            VoiceHomeTap = 130,
            Voice_Nekuon_Home = 131,
            Voice_Ohayo_Home = 132,
            Voice_Sukidayo_Home = 133,
            Voice_Kakkoiiyo_Home = 134,
            Voice_Kawaiine_Home = 135,
            Voice_Tadaim_Home = 136,
            Voice_Ittekimasu_Home = 137,
            Voice_Arigato_Home = 138,
            Voice_Kyoumoyorosiku_Home = 139,
            Voice_Sukitteitte_Home = 140,
            Voice_Hagemasite_Home = 141,
            Voice_Homete_Home = 142,
            Voice_Tukareta_Home = 143,
            Voice_Amayakashite_Home = 144,
            Voice_AssistantCallA_Home = 145,
            Voice_AssistantCallB_Home = 146,
            /// <summary>
            /// The cooltime block repeats the sixteen home talks in the same order, 16 higher:
            /// Nekuon 131 becomes 147 and AssistantCallB 146 becomes 162. Keep both blocks in step
            /// when adding a phrase.
            /// </summary>
            Voice_Nekuon_Home_Cooltime = 147,
            Voice_Ohayo_Home_Cooltime = 148,
            Voice_Sukidayo_Home_Cooltime = 149,
            Voice_Kakkoiiyo_Home_Cooltime = 150,
            Voice_Kawaiine_Home_Cooltime = 151,
            Voice_Tadaim_Home_Cooltime = 152,
            Voice_Ittekimasu_Home_Cooltime = 153,
            Voice_Arigato_Home_Cooltime = 154,
            Voice_Kyoumoyorosiku_Home_Cooltime = 155,
            Voice_Sukitteitte_Home_Cooltime = 156,
            Voice_Hagemasite_Home_Cooltime = 157,
            Voice_Homete_Home_Cooltime = 158,
            Voice_Tukareta_Home_Cooltime = 159,
            Voice_Amayakashite_Home_Cooltime = 160,
            Voice_AssistantCallA_Home_Cooltime = 161,
            Voice_AssistantCallB_Home_Cooltime = 162,
            AddMemoryVoice = 163,
            PersonalityComment = 164,
            /// <summary>
            /// One past the last talk, 164, so it moves whenever an identifier is added at the end.
            /// Any number stored for it elsewhere would then name a real talk.
            /// </summary>
            Num = 165,
        }

        /// <summary>Kind of a talk-script row.</summary>
        public enum Type
        {
            Main = 0,
            Order = 1,
            RandomQue = 2,
            Random = 3,
            AddStory = 4,
            Weather = 5,
        }

        /// <summary>Time-of-day talk keys.</summary>
        public enum Time
        {
            Latenight = 0,
            Midnight = 1,
            Daybreak = 2,
            Morning = 3,
            Forenoon = 4,
            Noon = 5,
            Afternoon = 6,
            Evening = 7,
            Night = 8,
        }

        /// <summary>Dated talk keys: month × 100 + day, except the user's birthday.</summary>
        public enum Event
        {
            /// <summary>
            /// The date is recovered by dividing by 100: Halloween, 1031, gives month 10 and day
            /// 31. Only chosen dates have a member, so 2 January makes 102, which none of these
            /// names.
            /// </summary>
            NewYear = 101,
            JanuaryFive = 105,
            JanuaryThirtyOne = 131,
            FebruaryStart = 201,
            Setsubun = 203,
            Valentine = 214,
            Cat = 222,
            MarchStart = 301,
            Hinamaturi = 303,
            Thankyou = 309,
            WhiteDay = 314,
            AprilStart = 401,
            AprilEighteen = 418,
            AprilTwentyTwo = 422,
            MayStart = 501,
            Kodomo = 505,
            MayTwentyThree = 523,
            NicO = 530,
            JuneStart = 601,
            Lover = 612,
            JuneFifteen = 615,
            JulyStart = 701,
            Tanabata = 707,
            JulyTwentyEight = 728,
            AugustStart = 801,
            AugustHalf = 815,
            AugustNineteen = 819,
            SeptemberStart = 901,
            SeptemberFourteen = 914,
            SeptemberTwentyOne = 921,
            OctoberStart = 1001,
            OctoberEleven = 1011,
            Halloween = 1031,
            NovemberStart = 1101,
            Couple = 1122,
            Labor = 1123,
            DecemberStart = 1201,
            Anniv = 1211,
            ChristmasEve = 1224,
            Christmas = 1225,
            Misoka = 1231,
            /// <summary>
            /// The month part is 20, which no calendar date has, so this key can't collide with a
            /// dated one; those end at 1231.
            /// </summary>
            Birthday = 2001,
        }

        public enum IdleCategory
        {
            /// <summary>
            /// IdlingTalk.IdleCategory repeats this list. A cast between the two keeps its meaning
            /// only while both are numbered alike, so change them together.
            /// </summary>
            Normal = 0,
            CoolNormal = 1,
            Alarm = 2,
            SituAlarm = 3,
            CalenderFuture = 4,
            BGM = 5,
            Weight = 6,
            Kitchen = 7,
            Study = 8,
            BodyTap = 9,
            HighTouch = 10,
            SleepingTime = 11,
            Lottery = 12,
            CalenderPast = 13,
            AlbumDate = 14,
            AlbumSheet = 15,
            Weather = 16,
        }
    }

    public sealed class IdlingTalk : MasterSheet<IdlingTalkParam>
    {
        public enum IdleCategory
        {
            Normal = 0,
            CoolNormal = 1,
            Alarm = 2,
            SituAlarm = 3,
            CalenderFuture = 4,
            BGM = 5,
            Weight = 6,
            Kitchen = 7,
            Study = 8,
            BodyTap = 9,
            HighTouch = 10,
            SleepingTime = 11,
            Lottery = 12,
            CalenderPast = 13,
            AlbumDate = 14,
            AlbumSheet = 15,
            Weather = 16,
        }
    }

    public static class IdlingType
    {
        /// <summary>Whether an idle talk serves normal time, the cool time or both.</summary>
        [Flags]
        public enum IdleType
        {
            /// <summary>
            /// The members are bits: Both is Norm | Cool, 1 + 2 = 3. Test one with a mask, as in 3
            /// &amp; 2 = 2 for Cool; HasFlag(None) is true for every value and tells nothing.
            /// </summary>
            None = 0,
            Norm = 1,
            Cool = 2,
            Both = 3,
        }
    }
}
