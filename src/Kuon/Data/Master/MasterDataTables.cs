namespace Kuon.Data.Master;

/// <summary>Every table type by name; a table's asset path is "Assets/" + its name.</summary>
public static class MasterDataTables
{
    public const string Folder = "Assets/";

    /// <summary>The 29 tables in name order.</summary>
    public static readonly IReadOnlyList<Type> All =
    [
        typeof(AddStoryInfo), typeof(CharaInfo), typeof(CityNumberInfo), typeof(ClosetInfo), typeof(ClothesInfo),
        typeof(ConciergeInfo), typeof(CookingGacha), typeof(CoordinateInfo), typeof(EffectInfo), typeof(FunctionInfo),
        typeof(HomeVoiceInfo), typeof(HTBonusInfo), typeof(ItemInfo), typeof(LetterInfo), typeof(LocalizeInfo),
        typeof(LotteryInfo), typeof(MotionInfo), typeof(ProductInfo), typeof(ReactionInfo), typeof(RelationInfo),
        typeof(ReminiscenceInfo), typeof(SkinInfo), typeof(SoundInfo), typeof(StampInfo), typeof(StudyInfo),
        typeof(TalkInfo), typeof(TransferInfo), typeof(TutorialInfo), typeof(WeatherInfo),
    ];

    private static readonly Dictionary<string, Type> byName = All.ToDictionary(t => t.Name, StringComparer.Ordinal);

    public static Type? ByName(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// The table type an asset path names: its last segment, with a talk file's "(...)" part dropped
    /// ("Assets/TalkInfo(kuon-1)" is a TalkInfo). Null for a name that is no table.
    /// </summary>
    public static Type? ForPath(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        int paren = name.IndexOf('(');
        if (paren >= 0) name = name[..paren];
        return ByName(name);
    }

    public static string PathOf(Type table) => Folder + table.Name;
}
