/*
 * Holds the tables behind relation growth: what a reaction pays, what each kind of level asks for,
 * and what is given when a level is reached. TalkSheet, AddTalkSheet and VoiceTalkSheet are read
 * by row position, each with its own kind of level, so their row order is part of the data.
 * RelationSheet and AddStoryRelationSheet split the rewards at level 10, and their rows carry the
 * level and personality themselves. The enums nested in the sheet classes hold limits and tuning
 * numbers used beside the rows.
 */
namespace Kuon.Data.Master;

/// <summary>Relation levels, additional-story and voice-story steps, and the rewards of each level.</summary>
public sealed class RelationInfo : MasterDataTable
{
    public Talk TalkSheet { get; init; } = new();
    public AddTalk AddTalkSheet { get; init; } = new();
    public VoiceTalk VoiceTalkSheet { get; init; } = new();
    public Relation RelationSheet { get; init; } = new();
    public AddStoryRelation AddStoryRelationSheet { get; init; } = new();

    public sealed class VoiceTalk : MasterSheet<VoiceTalkParam> { }
    public sealed class AddStoryRelation : MasterSheet<AddStoryRelationParam> { }

    /// <summary>Row index = relation level.</summary>
    public sealed class TalkParam
    {
        public int level { get; init; }
        /// <summary>Counted reactions allowed before the reaction cool time.</summary>
        public int talkLimit { get; init; }
        /// <summary>Coins per reaction, drawn from min inclusive to max exclusive.</summary>
        public int talkCoinMin { get; init; }
        /// <summary>
        /// The upper bound itself is never drawn: min 3 and max 6 pay 3, 4 or 5 coins.
        /// </summary>
        public int talkCoinMax { get; init; }
        /// <summary>Hundredths of a percent: the sync toward which reactions raise sync.</summary>
        public int syncThreshold { get; init; }
        public int mustExp { get; init; }
        public int getExp { get; init; }
        /// <summary>
        /// The add and voice fields share their names with AddTalkParam and VoiceTalkParam, but
        /// here the row is picked by relation level, there by the story's own level.
        /// </summary>
        public int addLevel { get; init; }
        public int addMustExp { get; init; }
        public int addGetExp { get; init; }
        public int voiceLevel { get; init; }
        public int voiceTalkLimit { get; init; }
        public int voiceMustExp { get; init; }
        public int voiceGetExp { get; init; }
    }

    /// <summary>Row index = additional-story level of the current personality.</summary>
    public sealed class AddTalkParam
    {
        public int addLevel { get; init; }
        public int talkLimit { get; init; }
        public int addMustExp { get; init; }
        public int addGetExp { get; init; }
    }

    /// <summary>Row index = voice-story level.</summary>
    public sealed class VoiceTalkParam
    {
        public int voiceLevel { get; init; }
        public int voiceTalkLimit { get; init; }
        public int voiceMustExp { get; init; }
        public int voiceGetExp { get; init; }
    }

    /// <summary>Rewards of reaching a relation level (1 to 10).</summary>
    public sealed class RelationParam
    {
        public int level { get; init; }
        public IReadOnlyList<RelationInfo.Relation.PresentType> presentType { get; init; } = [];
        /// <summary>
        /// The three present lists go together by position: types [0, 3], ids [7, 2] and nums [5,
        /// 1] mean item 7 five times and clothes 2 once.
        /// </summary>
        public IReadOnlyList<int> presentId { get; init; } = [];
        public IReadOnlyList<int> presentNum { get; init; } = [];
        public CharaInfo.Personality.PersonalId personalId { get; init; }
        /// <summary>
        /// The end and add rewards have only a type and an id list; no count list stands beside
        /// them.
        /// </summary>
        public IReadOnlyList<RelationInfo.Relation.PresentType> endPresentType { get; init; } = [];
        public IReadOnlyList<int> endPresentId { get; init; } = [];
        public IReadOnlyList<RelationInfo.Relation.PresentType> addPresentType { get; init; } = [];
        public IReadOnlyList<int> addPresentId { get; init; } = [];
    }

    /// <summary>Rewards above level 10, by personality.</summary>
    public sealed class AddStoryRelationParam
    {
        public int level { get; init; }
        public CharaInfo.Personality.PersonalId personalId { get; init; }
        public IReadOnlyList<RelationInfo.Relation.PresentType> presentType { get; init; } = [];
        public IReadOnlyList<int> presentId { get; init; } = [];
        public IReadOnlyList<int> presentNum { get; init; } = [];
        public IReadOnlyList<RelationInfo.Relation.PresentType> endPresentType { get; init; } = [];
        public IReadOnlyList<int> endPresentId { get; init; } = [];
        public IReadOnlyList<RelationInfo.Relation.PresentType> addPresentType { get; init; } = [];
        public IReadOnlyList<int> addPresentId { get; init; } = [];
    }

    public sealed class Relation : MasterSheet<RelationParam>
    {
        public enum PresentType
        {
            Item = 0,
            Product = 1,
            Function = 2,
            Clothes = 3,
        }

        public enum Level
        {
            /// <summary>
            /// One above the last level that RelationParam rewards; rewards from there on are in
            /// AddStoryRelationParam, by personality.
            /// </summary>
            Max = 11,
        }
    }

    public sealed class Talk : MasterSheet<TalkParam>
    {
        /// <summary>Number of additional-story steps.</summary>
        public enum Level
        {
            AddMax = 7,
        }

        /// <summary>
        /// These members are quantities, not positions: the cast to int gives 10 or 15, so
        /// renumbering them in sequence would change the cool times.
        /// </summary>
        public enum CoolTime
        {
            Minute = 10,
            Vminute = 15,
        }

        public enum SyncDown
        {
            Seconds = 50,
            SecondsEx = 150,
        }

        /// <summary>Percent of the distance to the sync threshold gained per reaction.</summary>
        public enum Sync
        {
            /// <summary>
            /// With a threshold of 8000 and a sync of 5000 the distance is 3000, so one reaction
            /// gains 180; the gain shrinks as sync nears the threshold.
            /// </summary>
            Coefficient = 6,
        }
    }

    public sealed class AddTalk : MasterSheet<AddTalkParam>
    {
        public enum Level
        {
            /// <summary>
            /// Equal to Talk.Level.AddMax but a separate constant: a change to one does not reach
            /// the other.
            /// </summary>
            AddMax = 7,
        }
    }
}
