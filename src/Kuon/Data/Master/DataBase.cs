using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Services;
using Kuon.Home;

namespace Kuon.Data.Master;

/// <summary>
/// The tables every screen needs at hand (the relation table and the item lookup) and the small
/// in-memory record by which screens pass arguments to the next scene. Lives on the resident systems object.
/// </summary>
public sealed class DataBase : SingletonMono<DataBase>
{
    public const string RelationInfoPath = "Assets/RelationInfo";

    private static readonly RelationInfo.TalkParam NoTalk = new();
    private static readonly RelationInfo.AddTalkParam NoAddTalk = new();
    private static readonly RelationInfo.VoiceTalkParam NoVoiceTalk = new();

    private RelationInfo? relationInfo;
    private ItemDataBase? itemDataBase;
    private readonly SceneContextData context = new();

    public RelationInfo? RelationInfo => relationInfo;
    public ItemDataBase ItemDataBase => itemDataBase ??= new ItemDataBase();
    public SceneContextData SceneContext => context;

    /// <summary>True while a level-up sequence or a replayed story runs; never saved.</summary>
    public bool IsInEvolutionEvent { get; set; }

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        relationInfo = MasterDataLoader.Load<RelationInfo>(RelationInfoPath);
        itemDataBase = new ItemDataBase();
        // the saved records clamp against the rows in force
        RecordServices.ItemMax = id => ItemDataBase.FindItem(id)?.max;
        RecordServices.MustExp = () => relationInfo == null ? null : GetNowTalk().mustExp;
        RecordServices.AddMustExp = () => relationInfo == null ? null : GetAddNowTalk(0).addMustExp;
        RecordServices.VoiceMustExp = () => relationInfo == null ? null : GetNowVoiceTalk().voiceMustExp;
    }

    protected internal override void OnDestroy()
    {
        if (IsInstance)
        {
            RecordServices.ItemMax = _ => null;
            RecordServices.MustExp = RecordServices.AddMustExp = RecordServices.VoiceMustExp = () => null;
        }
        base.OnDestroy();
    }

    private static CharacterData? Character => RecordServices.CurrentSaveData()?.CharacterData;

    /// <summary>The relation row of the relation level in force.</summary>
    public RelationInfo.TalkParam GetNowTalk() =>
        Row(relationInfo?.TalkSheet.Param, Character?.NowRelationLevel ?? 0, NoTalk, "Talk");

    /// <summary>The additional-story row of the current personality's level; the argument is not used.</summary>
    public RelationInfo.AddTalkParam GetAddNowTalk(int personal)
    {
        CreateNowAddStoryRelationList();
        var c = Character;
        int level = c?.NowAddStoryLevel is { } now && c.PersonalityIndex < now.Count ? now[c.PersonalityIndex] : 0;
        return Row(relationInfo?.AddTalkSheet.Param, level, NoAddTalk, "AddTalk");
    }

    public RelationInfo.VoiceTalkParam GetNowVoiceTalk() =>
        Row(relationInfo?.VoiceTalkSheet.Param, Character?.NowVoiceStoryLevel ?? 0, NoVoiceTalk, "VoiceTalk");

    /// <summary>Pads the character's add-story level lists to one entry per personality, saving after each list it filled.</summary>
    public void CreateNowAddStoryRelationList()
    {
        var c = Character;
        if (c == null) return;
        int n = Enum.GetNames<CharaInfo.Personality.PersonalId>().Length - 1;
        if (Pad(c.NowAddStoryLevel, n, out var now)) { c.NowAddStoryLevel = now; RecordServices.RequestSave(); }
        if (Pad(c.AddStoryLevel, n, out var reached)) { c.AddStoryLevel = reached; RecordServices.RequestSave(); }
    }

    private static bool Pad(List<int>? list, int n, out List<int> padded)
    {
        padded = list ?? new List<int>();
        if (list != null && list.Count >= n) return false;
        while (padded.Count < n) padded.Add(0);
        return true;
    }

    // a level outside the table is a damaged record or table: read the nearest row rather than fail
    private static T Row<T>(IReadOnlyList<T>? rows, int index, T none, string sheet) where T : class
    {
        if (rows == null || rows.Count == 0)
        {
            Debug.LogError($"{RelationInfoPath}: sheet {sheet} is not available");
            return none;
        }
        if (index < 0 || index >= rows.Count)
        {
            Debug.LogWarning($"{RelationInfoPath}: sheet {sheet} has no row {index}; row {Math.Clamp(index, 0, rows.Count - 1)} is used");
            index = Math.Clamp(index, 0, rows.Count - 1);
        }
        return rows[index];
    }

    /// <summary>Arguments passed between scenes; memory only, cleared by the readers.</summary>
    public sealed class SceneContextData
    {
        public bool FashionShowToCloset;
        public bool SaveClosetFashion;
        public bool ClosetFavoriteToShop;
        public int SelectedCoordinateIndex;
        public CharaStateOkigae.Situation SituationOkigaeArg;
        public CoordinateData? coordinatedata;
    }
}
