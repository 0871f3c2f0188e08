using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using Kuon.Home;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Season = Kuon.Data.Master.ClothesInfo.Parameter.Season;

namespace Kuon.Closet.Outfit;

/// <summary>
/// The working object of one fashion show or situation dressing: the outfit on show, the fixed slots, what was
/// shown already, the season, the dressing experience and level; it puts outfits on the home character.
/// </summary>
public sealed class CoordinateBehaviour
{
    public enum SpecCommand { Modify = 0, Add = 1, Delete = 2 }

    /// <summary>The part menu's value for its next page.</summary>
    public const string AnotherParts = "another";

    public static readonly string[][] PartsChoiceText =
    [
        ["衣装", "髪型", "瞳", "他のところ"],
        ["アクセ：目", "アクセ：頭", "アクセ：髪", "アクセ：耳", "他のところ"],
        ["アクセ：顔", "アクセ：首", "アクセ：腕", "アクセ：尻尾", "アクセ：その他", "他のところ"],
    ];

    public static readonly string[][] PartsValue =
    [
        ["Clothes", "HairStyle", "eye", AnotherParts],
        ["OverEye", "OnHead", "OnHair", "ear", AnotherParts],
        ["Tattoos", "neck", "arm", "tail", "other", AnotherParts],
    ];

    /// <summary>The tags of the rating choice after each outfit.</summary>
    public static readonly IReadOnlyList<string> EvaluateChoiceTag = ["Good", "OneceMore", "Almost", "Another", "Exit"];

    /// <summary>How many recent rejected base items the dressing generator avoids.</summary>
    public static int MaxClothPool => 2;

    private static Season[] nowSeason = [];

    private readonly List<InnerType> fixParts;
    private readonly Dictionary<InnerType, HashSet<int>> pool = new();
    private readonly List<int> clothPool = new();
    private readonly CharacterStateProvider? stateData;
    private CoordinateData? currentCoord;
    private Action? onShutterOpenCB;

    public InnerType SpecifiedParts { get; set; }
    public SpecCommand SpecifiedCommand { get; set; }

    public CoordinateBehaviour(CharacterStateProvider? stateData, List<InnerType> fixParts)
    {
        this.stateData = stateData;
        this.fixParts = fixParts;
        nowSeason = GetNowSeason();
    }

    public CoordinateData? CurrentCoord => currentCoord;
    public IReadOnlyList<InnerType> FixParts => fixParts;
    public static IReadOnlyList<Season> NowSeason => nowSeason;

    private static ClothesData Clothes => ClothesData.Instance;
    private static CoordinateInfo CoordInfo => Clothes.CoordInfo;
    private static CharacterData? Chara => RecordServices.CurrentSaveData()?.CharacterData;
    private Character? Character => stateData?.character;

    // ---- season and date

    /// <summary>The seasons of the current month, from its first row of the season sheet; none when it has no row.</summary>
    public static Season[] GetNowSeason()
    {
        int month = DateTimeEx.Now.Month;
        var row = CoordInfo.SeasonSheet.Param.FirstOrDefault(r => r.Month == month);
        if (row == null)
        {
            CoordLog.LogWarning($"{month}月の季節がありません（CoordinateInfo#Season）: 季節なしとします");
            return [];
        }
        var seasons = row.Season.Where(s => s != Season.None).ToArray();
        CoordLog.Log("現季節: " + string.Join(",", seasons));
        return seasons;
    }

    /// <summary>Month × 100 + day of the local date.</summary>
    public static int GetNowDateValue()
    {
        var now = DateTimeEx.Now;
        return now.Month * 100 + now.Day;
    }

    // ---- level and experience

    /// <summary>The saved dressing level; one the level table lacks gives way to the level of the experience.</summary>
    public int GetCurrentLevel()
    {
        var data = Chara?.OkigaeData;
        if (data == null) return 1;
        var levels = CoordInfo.CoordLevelSheet.Param;
        if (levels.Count == 0 || levels.Any(r => r.Level == data.Level)) return data.Level;
        int level = LevelOf(data.Exp, data.Level);
        CoordLog.LogWarning($"コーデレベル{data.Level}は表にないため経験値{data.Exp}のレベル{level}とします");
        data.Level = level;
        return level;
    }

    // the last row, in table order, whose experience is reached; the first row's level when none is
    private static int LevelOf(int exp, int fallback)
    {
        var levels = CoordInfo.CoordLevelSheet.Param;
        if (levels.Count == 0) return fallback;
        var reached = levels.LastOrDefault(r => r.Exp <= exp);
        return (reached ?? levels[0]).Level;
    }

    /// <summary>
    /// Adds dressing experience, at most <paramref name="expMax"/> a day (none when negative), and recomputes the
    /// level; true when the level changed.
    /// </summary>
    public bool AddExp(int addExp, int expMax)
    {
        var data = Chara?.OkigaeData;
        if (data == null) return false;
        if (expMax >= 0)
        {
            int today = GetNowDateValue();
            int given = data.LastExpDate == today ? data.LastExpDatePoint : 0;
            if (data.LastExpDate != today) data.LastExpDatePoint = 0;
            long asked = (long)given + addExp;
            data.LastExpDatePoint = (int)Math.Clamp(asked, int.MinValue, int.MaxValue);
            data.LastExpDate = today;
            if (asked > expMax) addExp = (int)Math.Max((long)expMax - given, 0);
        }
        data.AddExp(addExp);
        CoordLog.Log($"★経験値(いいね)追加(+{addExp}):{data.Exp}");
        int level = LevelOf(data.Exp, data.Level);
        bool changed = level != data.Level;
        if (changed) CoordLog.Log("★レベルアップ:" + level);
        data.Level = level;
        return changed;
    }

    /// <summary>The level-up lines of the current level in the user's personality, one per "&lt;br&gt;" piece, trimmed.</summary>
    public string[] GetLevelUpComment()
    {
        int level = GetCurrentLevel();
        var row = CoordInfo.CoordLevelSheet.Param.FirstOrDefault(r => r.Level == level);
        int personality = Chara?.PersonalityIndex ?? 0;
        if (row == null || personality >= row.LevelUpSerif.Count)
        {
            CoordLog.LogWarning($"レベル{level}の性格{personality}のレベルアップのせりふがありません");
            return [];
        }
        return row.LevelUpSerif[personality].Split("<br>").Select(s => s.Trim()).ToArray();
    }

    // ---- filters over clothes rows

    public static bool GenreFilter(ClothesInfo.TableParam p, ClothesInfo.Parameter.Genre selectGenre) =>
        p.genre.Any(g => g == selectGenre || g == ClothesInfo.Parameter.Genre.All);

    public static bool SeasonFilter(ClothesInfo.TableParam p, Season selectSeason) =>
        p.season.Any(s => s == selectSeason || s == Season.All);

    public static bool ColorFilter(ClothesInfo.TableParam p, ClothesInfo.Parameter.Color selectColor) =>
        Clothes.GetColors(p).Any(c => c == selectColor || c == ClothesInfo.Parameter.Color.All);

    /// <summary>At a level that follows the season: items of the current season, of all seasons, or of none.</summary>
    public bool CurrentSeasonFilter(ClothesInfo.TableParam param) => !SeasonApplies() || InCurrentSeason(param);

    /// <summary>Whether the current level dresses by the season.</summary>
    public bool SeasonApplies()
    {
        int level = GetCurrentLevel();
        var row = CoordInfo.CoordLevelSheet.Param.FirstOrDefault(r => r.Level == level);
        return row is { Season: true };
    }

    /// <summary>An item of the current season, of all seasons, or of none.</summary>
    public bool InCurrentSeason(ClothesInfo.TableParam param) =>
        param.season.All(s => s == Season.None) || param.season.Any(s => s == Season.All || nowSeason.Contains(s));

    public bool PoolFilter(ClothesInfo.TableParam p, InnerType part) => !pool.TryGetValue(part, out var ids) || !ids.Contains(p.id);

    public bool ClothPoolFilter(ClothesInfo.TableParam p) => !HasClothPool(p.id, MaxClothPool);

    // ---- what was shown

    public void AddPool(IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic)
    {
        foreach (var (slot, info) in modelDic)
        {
            if (!pool.TryGetValue(slot, out var ids)) pool[slot] = ids = new HashSet<int>();
            ids.Add(info.Id);
        }
    }

    public bool HasPool(InnerType part) => pool.TryGetValue(part, out var ids) && ids.Count > 0;
    public void ClearPool(InnerType part) { if (pool.TryGetValue(part, out var ids)) ids.Clear(); }
    public void ClearPoolAll() => pool.Clear();

    public void AddClothPool(int clothId) => clothPool.Add(clothId);
    public void ClearClothPool() => clothPool.Clear();

    /// <summary>The id is among the last <paramref name="num"/> rejected base items.</summary>
    public bool HasClothPool(int clothId, int num)
    {
        for (int i = Math.Max(0, clothPool.Count - num); i < clothPool.Count; i++)
            if (clothPool[i] == clothId) return true;
        return false;
    }

    // ---- the character's parts

    /// <summary>Whether she wears something of a type; for <c>other</c>, anything in a slot of the other accessories.</summary>
    public bool IsEquipedParts(ClothesInfo.Types.Type selectedType)
    {
        var worn = Character?.ModelDic;
        if (worn == null || !Clothes.TypeTable.TryGetValue(selectedType, out var type)) return false;
        if (type.InnerType != InnerType.other) return worn.ContainsKey(type.InnerType);
        return worn.Keys.Any(slot => Clothes.GetCategory(slot) == Category.OtherAcce);
    }

    /// <summary>Her worn ids with the changes: a non-zero id put in its slot, 0 taking the slot off.</summary>
    public int[] GetChangedClothIds(IReadOnlyDictionary<InnerType, int> changes)
    {
        var worn = new SortedDictionary<InnerType, int>();
        foreach (var (slot, info) in Character?.ModelDic ?? new Dictionary<InnerType, ClosetCharacter.ModelInfo>()) worn[slot] = info.Id;
        foreach (var (slot, id) in changes)
        {
            if (id != 0) worn[slot] = id;
            else worn.Remove(slot);
        }
        return worn.Values.ToArray();
    }

    /// <summary>Her worn ids with each given item in its slot.</summary>
    public int[] GetChangedClothIds(IEnumerable<int> changeIds)
    {
        var changes = new Dictionary<InnerType, int>();
        foreach (var id in Clothes.KnownIds(changeIds.Where(i => i != 0), "GetChangedClothIds")) changes[Clothes.GetInnerType(id)!.Value] = id;
        return GetChangedClothIds(changes);
    }

    // ---- putting an outfit on

    public void SetOnShutterOpenCallback(Action? callback) => onShutterOpenCB = callback;

    /// <summary>
    /// Puts an outfit on: at once, or (<paramref name="isAnim"/>) behind the loading overlay, at its load end. The
    /// outfit is the one on show from now on either way.
    /// </summary>
    public void LoadAndChangeClothes(CoordinateData? coord, bool isAnim, Action? action = null, Func<bool>? func = null)
    {
        if (coord == null) return;
        CoordLog.Log("衣装チェンジ:" + string.Join(",", coord.ClothIdList));
        currentCoord = coord;
        if (isAnim && LoadSystem.Instance is { } load)
        {
            load.Execute(onShutterOpenCB);
            load.AddLoadEndCallBack(() =>
            {
                LoadAndChangeClohesExe(coord, action, func);
                ShowFashionWall();
            }, 0);
        }
        else
        {
            LoadAndChangeClohesExe(coord, action, func);
            ShowFashionWall();
        }
    }

    /// <summary>
    /// Changes the parts that differ and makes the outfit the worn one of the saved data, with the base parts it
    /// lacks and she keeps; the colours stay the user's.
    /// </summary>
    public void LoadAndChangeClohesExe(CoordinateData coord, Action? action = null, Func<bool>? func = null)
    {
        var ids = Clothes.KnownIds(coord.ClothIdList, "衣装チェンジ");
        var slots = ids.Select(id => Clothes.GetInnerType(id)!.Value).ToHashSet();
        var kept = new List<int>();
        foreach (var (slot, info) in Character?.ModelDic ?? new Dictionary<InnerType, ClosetCharacter.ModelInfo>())
            if (!slots.Contains(slot) && Clothes.GetCategory(slot) == Category.Base) kept.Add(info.Id);
        Character?.ChangeClothes_Diff(ids.ToArray(), action, func);
        Chara?.ApplyCoordinateData(coord, ids.Concat(kept));
        SaveSystem.Instance?.Save();
    }

    private void ShowFashionWall()
    {
        if (Character?.NowState != Kuon.Home.Character.State.FashionShow) return;
        stateData?.SetFashionShowWall(true);
        stateData?.scene?.homeUI?.OnChangeUIByFashion(false);
    }

    /// <summary>Logs every item of the outfit the current mode may not use, unless its slot is fixed.</summary>
    public void CheckCoordIdsUsable(CoordinateData coord)
    {
        foreach (var id in Clothes.KnownIds(coord.ClothIdList, "CheckCoordIdsUsable"))
        {
            var row = Clothes.GetCloth(id)!;
            if (!Clothes.IsUsableItem(row) && !fixParts.Contains(row.innerType)) CoordLog.LogWarning(id + "は使用しない商品です");
        }
    }
}
