/*
 * Lists the app's sounds in four independent sheets: background music, sound effects, alarm sounds
 * and launch voices. The first three identify a row by id and point to a file by path, while a
 * launch voice is chosen by personality and relation level. BgmTag and SeTag give code fixed names
 * for tracks and effects, with -1 for no sound.
 */
namespace Kuon.Data.Master;

/// <summary>Music, sound effects, alarm sounds and launch voices.</summary>
public sealed class SoundInfo : MasterDataTable
{
    public BgmData BgmDataSheet { get; init; } = new();
    public SeData SeDataSheet { get; init; } = new();
    public Alarm AlarmSheet { get; init; } = new();
    public Splash SplashSheet { get; init; } = new();

    public sealed class BgmData : MasterSheet<BgmDataParam> { }
    public sealed class SeData : MasterSheet<SeDataParam> { }
    public sealed class Alarm : MasterSheet<AlarmParam> { }
    public sealed class Splash : MasterSheet<SplashParam> { }

    /// <summary>
    /// The funcIds list is the one list here that may be null, and null differs from empty: null
    /// never offers the track, [] offers it always, and [12, 30] depends on key 12. Giving it a
    /// default of [], as other rows do for their lists, would turn tracks that are never offered
    /// into ones that always are.
    /// </summary>
    public sealed class BgmDataParam
    {
        public int id { get; init; }
        public string name { get; init; } = "";
        public string path { get; init; } = "";
        /// <summary>The function keys that offer the track, as sleep music and as home music: absent never, empty always, else with the first key.</summary>
        [MayBeAbsent] public IReadOnlyList<int>? funcIds { get; init; }
    }

    public sealed class SeDataParam
    {
        public int id { get; init; }
        public string path { get; init; } = "";
    }

    public sealed class AlarmParam
    {
        public int id { get; init; }
        public string name { get; init; } = "";
        /// <summary>The alarm sound's file, also the sound name handed to the system alarm.</summary>
        public string path { get; init; } = "";
        public float second { get; init; }
    }

    /// <summary>A launch voice for a personality and an inclusive range of relation levels.</summary>
    public sealed class SplashParam
    {
        public CharaInfo.Personality.PersonalId personalID { get; init; }
        public string name { get; init; } = "";
        /// <summary>
        /// Both ends count: min 3 and max 5 cover levels 3, 4 and 5, and equal values cover a
        /// single level.
        /// </summary>
        public int min { get; init; }
        public int max { get; init; }
    }

    public static class BgmTag
    {
        public enum Tag
        {
            /// <summary>
            /// Below every track number, so it must be ruled out before a tag is used as an index.
            /// It is not the enum's default: an unset Tag is 0, which is Cadenz_of_sensory_organ.
            /// </summary>
            None = -1,
            Cadenz_of_sensory_organ = 0,
            Roraro_ruroduri = 1,
            Breath = 2,
            Good_night_see_you_tomorrow = 3,
            Electricity_falling_day = 4,
            Scars_of_Empathy = 5,
            Cadenz_of_sensory_organ_arrange = 6,
            Your_warmth = 7,
            Eden_Serenade = 8,
            Universe_FarAndNear = 9,
            Surface_Of_Love = 10,
            Rain_Velmo_Rainbow = 11,
            Summer_memories = 12,
            Between_shelves = 13,
            With_you_in_the_dark = 14,
            MerryXmas_Kuon = 15,
            The_whole_universe_no_clouds = 16,
            Breath_6 = 17,
            Breath_7 = 18,
            Breath_8 = 19,
            Anniversary = 20,
        }
    }

    public static class SeTag
    {
        public enum Tag
        {
            /// <summary>
            /// As with the music tags, an unset value is not None but 0, here Decision; "no effect"
            /// has to be assigned explicitly.
            /// </summary>
            None = -1,
            Decision = 0,
            GetItem = 1,
            Touch = 2,
            TouchLoop = 3,
            HighTouch = 4,
            HighTouchWait = 5,
            Popup = 6,
            MenuSelect = 7,
            MenuCancel = 8,
            Scroll = 9,
            Put = 10,
            Jamming = 11,
            ElectronicEpic = 12,
            HighTouchServantEX = 13,
            HighTouchYandereEX = 14,
            HighTouchBokutotuEX = 15,
        }
    }
}
