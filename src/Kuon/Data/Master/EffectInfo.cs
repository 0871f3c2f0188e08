/*
 * Describes selectable effects in two sheets whose rows have the same fields but separate id
 * enums: home effects from 90000 and touch effects from 95000, so that an id tells its kind.
 * DataTag repeats part of the home ids under the same numbers for saved data, which ties the two
 * enums together: a change to a shared value has to be made in both.
 */
namespace Kuon.Data.Master;

/// <summary>Home effects and touch effects.</summary>
public sealed class EffectInfo : MasterDataTable
{
    public Data DataSheet { get; init; } = new();
    public TouchData TouchDataSheet { get; init; } = new();

    public sealed class DataParam
    {
        /// <summary>
        /// Left unset, the id is 0, which is no member of Tag; None is 90000, so a test against
        /// None does not catch it.
        /// </summary>
        public EffectInfo.Data.Tag id { get; init; }
        public string name { get; init; } = "";
        public string description { get; init; } = "";
        public int reactionId { get; init; }
        public bool isLock { get; init; }
        /// <summary>Loaded as "Effect/" + path.</summary>
        public string path { get; init; } = "";
        public string icon { get; init; } = "";
        /// <summary>
        /// Left unset, this is None, because that member is 0.
        /// </summary>
        public MotionTag.MotionNo motionNo { get; init; }
    }

    public sealed class TouchDataParam
    {
        public EffectInfo.TouchData.Tag id { get; init; }
        public string name { get; init; } = "";
        public string description { get; init; } = "";
        public int reactionId { get; init; }
        public bool isLock { get; init; }
        /// <summary>Suffix after "_" of the touch-effect asset; empty for the default effect.</summary>
        [MayBeAbsent] public string path { get; init; } = "";
        public string icon { get; init; } = "";
        public MotionTag.MotionNo motionNo { get; init; }
    }

    public sealed class Data : MasterSheet<DataParam>
    {
        /// <summary>Home effects. <c>Lilac</c> and <c>Ex09</c> are two names of one value.</summary>
        public enum Tag
        {
            None = 90000,
            Sakura = 90010,
            Hanabi = 90020,
            Ochiba = 90030,
            Snow = 90040,
            ElectronWave = 90050,
            Hart = 90060,
            Rain = 90070,
            Forest = 90080,
            Tanabata = 90090,
            Alone = 90100,
            Weather = 90110,
            Halloween = 90120,
            Sound = 90130,
            Feather = 90140,
            /// <summary>
            /// Out of numeric order: 90180 lies above Rainy and all the entries from Default to
            /// Ex08.
            /// </summary>
            Lilac = 90180,
            Sunny = 90150,
            Cloudy = 90160,
            Rainy = 90170,
            /// <summary>
            /// From here the ids go up by 1 instead of 10, filling the gap between Rainy (90170)
            /// and Lilac (90180); no free number is left between those two.
            /// </summary>
            Default = 90171,
            Ex01 = 90172,
            Ex02 = 90173,
            Ex03 = 90174,
            Ex04 = 90175,
            Ex05 = 90176,
            Ex06 = 90177,
            Ex07 = 90178,
            Ex08 = 90179,
            /// <summary>
            /// Since it equals Lilac, the two cannot be separate cases of one switch, and turning
            /// the value into text may give either name.
            /// </summary>
            Ex09 = 90180,
        }
    }

    /// <summary>
    /// The names it shares with Data.Tag have equal numbers, so a cast between the two keeps the
    /// effect. Default and Ex01 to Ex08 are not named here: casting Ex01 gives 90172 without an
    /// error, but Enum.IsDefined is false for it. Ex09 arrives as Lilac.
    /// </summary>
    public static class DataTag
    {
        /// <summary>The home-effect tag as the saved data stores it.</summary>
        public enum Tag
        {
            None = 90000,
            Sakura = 90010,
            Hanabi = 90020,
            Ochiba = 90030,
            Snow = 90040,
            ElectronWave = 90050,
            Hart = 90060,
            Rain = 90070,
            Forest = 90080,
            Tanabata = 90090,
            Alone = 90100,
            Weather = 90110,
            Halloween = 90120,
            Sound = 90130,
            Feather = 90140,
            Lilac = 90180,
            Sunny = 90150,
            Cloudy = 90160,
            Rainy = 90170,
        }
    }

    public sealed class TouchData : MasterSheet<TouchDataParam>
    {
        /// <summary>
        /// There is no None here; the lowest id is Default, and an unset id of 0 matches no member.
        /// </summary>
        public enum Tag
        {
            Default = 95000,
            Ex01 = 95010,
            Ex02 = 95020,
            Ex03 = 95030,
            Ex04 = 95040,
            Ex05 = 95050,
            Ex06 = 95060,
            Ex07 = 95070,
            Ex08 = 95080,
            Ex09 = 95090,
        }
    }

    public static class MotionTag
    {
        public enum MotionNo
        {
            None = 0,
            LookUp = 1,
            LookDown = 2,
            Hart = 3,
            Halloween = 4,
        }
    }
}
