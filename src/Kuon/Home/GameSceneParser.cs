/*
 * Turns the rows of the relation master data into dictionaries and copies the bonus rows of a
 * second asset into a list and an array. Awake and the properties for the dictionaries and the
 * bonus list all lead to one Build, which a flag lets run only once, so whichever comes first
 * fills everything. Callers get the live collections through read-only types, and a key without a
 * row is simply absent.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>The relation tables indexed by level, and the high-touch bonuses; built once, on creation or first read.</summary>
public sealed class GameSceneParser : Component
{
    public const string HTBonusPath = "Assets/HTBonusInfo";
    private readonly Dictionary<int, RelationInfo.RelationParam> relations = new();
    private readonly Dictionary<int, RelationInfo.AddStoryRelationParam> addRelations = new();
    private readonly Dictionary<int, RelationInfo.TalkParam> relationTalks = new();
    private readonly Dictionary<int, RelationInfo.AddTalkParam> relationAddStoryTalks = new();
    private readonly Dictionary<int, RelationInfo.VoiceTalkParam> relationVoiceTalks = new();
    private readonly List<HTBonusInfo.BonusParam> htBonus = new();
    private HTBonusInfo.LotteryParam[]? htLottery;
    private bool isInitialized;

    public IReadOnlyDictionary<int, RelationInfo.RelationParam> Relations { get { Build(); return relations; } }
    public IReadOnlyDictionary<int, RelationInfo.AddStoryRelationParam> AddRelations { get { Build(); return addRelations; } }
    public IReadOnlyDictionary<int, RelationInfo.TalkParam> RelationTalks { get { Build(); return relationTalks; } }
    public IReadOnlyDictionary<int, RelationInfo.AddTalkParam> RelationAddStoryTalks { get { Build(); return relationAddStoryTalks; } }
    public IReadOnlyDictionary<int, RelationInfo.VoiceTalkParam> RelationVoiceTalks { get { Build(); return relationVoiceTalks; } }
    public IReadOnlyList<HTBonusInfo.BonusParam> HtBonus { get { Build(); return htBonus; } }
    /// <summary>
    /// Does not start the build itself: null until Awake or another property has run it, or when
    /// the bonus asset did not load.
    /// </summary>
    public HTBonusInfo.LotteryParam[]? HtLottery => htLottery;

    protected internal override void Awake() => Build();

    private void Build()
    {
        if (isInitialized) return;
        // Set before the sources are read, so the pass is final: tables whose source was null then
        // stay empty.
        isInitialized = true;
        if (DataBase.Instance?.RelationInfo is { } r)
        {
            // TryAdd keeps the first row of a repeated key where Add would throw: of two rows with
            // level 3, the later is dropped.
            foreach (var row in r.RelationSheet.Param) relations.TryAdd(row.level, row);
            // Keyed by personal id, not by level.
            foreach (var row in r.AddStoryRelationSheet.Param) addRelations.TryAdd((int)row.personalId, row);
            foreach (var row in r.TalkSheet.Param) relationTalks.TryAdd(row.level, row);
            foreach (var row in r.AddTalkSheet.Param) relationAddStoryTalks.TryAdd(row.addLevel, row);
            foreach (var row in r.VoiceTalkSheet.Param) relationVoiceTalks.TryAdd(row.voiceLevel, row);
        }
        if (MasterDataLoader.Load<HTBonusInfo>(HTBonusPath) is { } ht)
        {
            htBonus.AddRange(ht.BonusSheet.Param);
            htLottery = ht.LotterySheet.Param.ToArray();
        }
    }
}
