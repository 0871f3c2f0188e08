/*
 * Describes the story replay list on three levels: titles, subtitles and the stories themselves.
 * The levels are tied by tags of one shared enum: a subtitle and a story each carry a main tag
 * besides their own. Rows on every level also list the unlock keys they depend on, as key ids with
 * a parallel list of key kinds. Since the fold states are kept per tag, the enum and its count
 * have to change together.
 */
namespace Kuon.Data.Master;

/// <summary>The replayable stories and their categories.</summary>
public sealed class ReminiscenceInfo : MasterDataTable
{
    public ReminiscenceTitle ReminiscenceTitleSheet { get; init; } = new();
    public ReminiscenceSubTitle ReminiscenceSubTitleSheet { get; init; } = new();
    public Reminiscence ReminiscenceSheet { get; init; } = new();

    public sealed class ReminiscenceTitle : MasterSheet<ReminiscenceTitleParam> { }
    public sealed class ReminiscenceSubTitle : MasterSheet<ReminiscenceSubTitleParam> { }
    public sealed class Reminiscence : MasterSheet<ReminiscenceParam> { }

    public sealed class ReminiscenceTitleParam
    {
        public string category { get; init; } = "";
        public Tag.categoryTag categoryTag { get; init; }
        /// <summary>Shown only when every key passes; otherwise when any one is held.</summary>
        public bool isAbsolute { get; init; }
        /// <summary>The kind of each key of <see cref="funcIds"/>, where a rule reads it.</summary>
        public IReadOnlyList<ProductInfo.Item.Contains> containsType { get; init; } = [];
        /// <summary>
        /// Paired by position with containsType: kinds [2, 3] and ids [5, 8] mean function key 5
        /// and motion key 8. The same id under another kind is a different key.
        /// </summary>
        public IReadOnlyList<int> funcIds { get; init; } = [];
    }

    /// <summary>
    /// Unlike a title or a story, a subtitle has no isAbsolute field, so its row cannot say whether
    /// all keys are needed or any one.
    /// </summary>
    public sealed class ReminiscenceSubTitleParam
    {
        public string category { get; init; } = "";
        public Tag.categoryTag categoryMainTag { get; init; }
        public Tag.categoryTag categoryTag { get; init; }
        public IReadOnlyList<ProductInfo.Item.Contains> containsType { get; init; } = [];
        public IReadOnlyList<int> funcIds { get; init; } = [];
    }

    /// <summary>One replayable story.</summary>
    public sealed class ReminiscenceParam
    {
        public string category { get; init; } = "";
        public Tag.categoryTag categoryTag { get; init; }
        public bool isAbsolute { get; init; }
        public IReadOnlyList<ProductInfo.Item.Contains> containsType { get; init; } = [];
        public IReadOnlyList<int> funcIds { get; init; } = [];
        public Tag.categoryTag categoryMainTag { get; init; }
        public string title { get; init; } = "";
        public string fileName { get; init; } = "";
        public int relationLevel { get; init; }
        public CharaInfo.Personality.PersonalId personalID { get; init; }
        public CharaInfo.Talk.Identifier identifier { get; init; }
        public int no { get; init; }
    }

    public static class Tag
    {
        /// <summary>
        /// The values run from 0 to 17 without a gap, so a tag can index an array of Count
        /// elements; a new tag 18 needs Count 19. The numbers in the names give no fixed offset:
        /// VoiceTraining5 is 13, but VoiceTraining6 is 15, because VoiceTraining itself takes 14.
        /// </summary>
        public enum categoryTag
        {
            DefaultStory = 0,
            Diet = 1,
            Kitchen = 2,
            Anniversary = 3,
            Anniversary0 = 4,
            Anniversary1 = 5,
            Anniversary2 = 6,
            Anniversary5 = 7,
            VoiceTraining0 = 8,
            VoiceTraining1 = 9,
            VoiceTraining2 = 10,
            VoiceTraining3 = 11,
            VoiceTraining4 = 12,
            VoiceTraining5 = 13,
            VoiceTraining = 14,
            VoiceTraining6 = 15,
            VoiceTraining7 = 16,
            VoiceTraining8 = 17,
        }

        /// <summary>The number of tags (the folds' states are kept per tag).</summary>
        public const int Count = 18;
    }
}
