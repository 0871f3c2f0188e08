/*
 * Draws outfits from the clothes tables, and lends its steps to the other generators.
 * RandomExecute fills the base slots through SelectBasePart, then SelectAccesory splits a total
 * into base and other accessories, and DrawSlots picks slot and item for each. Fixed slots are
 * kept out of the draws and put back by ApplyFixParts. Level-weighted tables decide the numbers,
 * and the category string only shifts weights; the filter alone excludes items.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Util;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Closet.Outfit.Generators;

/// <summary>
/// A whole outfit drawn at random: every base slot, then a drawn number of accessories, each slot at most once.
/// A category string ("Genre", "Color", "Season") makes items made for every value of it less likely.
/// </summary>
public sealed class RandomCoordinateGenerator : BaseCoordinateGenerator
{
    /// <summary>The weight of an item made for every value of the category.</summary>
    public static int Small = 30;
    /// <summary>The weight of an item made for particular values.</summary>
    public static int Large = 70;

    private readonly ClothesData clothesData = ClothesData.Instance;

    public RandomCoordinateGenerator(IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic,
        CoordinateData.GenerateRule genRule, CoordinateBehaviour behaviour) : base(modelDic, genRule, behaviour) { }

    /// <summary>
    /// RandomExecute records the accessory numbers but leaves Rule and RuleParam to its caller, so
    /// they are set here.
    /// </summary>
    public CoordinateData Generate()
    {
        var coord = RandomExecute(null, "", -1, -1);
        genRule.Rule = CoordinateInfo.RandomRule.Rule.FullRandom;
        genRule.RuleParam = "";
        return coord;
    }

    /// <summary>The base parts followed by the accessories; a number given as −1 is drawn.</summary>
    public CoordinateData RandomExecute(Func<ClothesInfo.TableParam, bool>? filter, string category, int acceNum, int otherAcceNum)
    {
        var ids = SelectBaseParts(filter, category);
        ids.AddRange(SelectAccesory(filter, category, acceNum, otherAcceNum));
        return new CoordinateData(ids) { Rule = genRule };
    }

    /// <summary>
    /// Walks the slot table and takes the rows of the base category. A slot that is worn empty and
    /// has no candidate gives no positive id and is left out.
    /// </summary>
    public List<int> SelectBaseParts(Func<ClothesInfo.TableParam, bool>? filter, string category)
    {
        var ids = new List<int>();
        foreach (var row in clothesData.ClothesInfo.InnerTypesSheet.Param)
        {
            if (row.Category != Category.Base) continue;
            int id = SelectBasePart(row.InnerType, filter, category);
            if (id > 0) ids.Add(id);
        }
        return ids;
    }

    /// <summary>A fixed slot or one without candidates keeps the worn item.</summary>
    public int SelectBasePart(InnerType part, Func<ClothesInfo.TableParam, bool>? filter, string category)
    {
        // Checked before any filter, so a fixed slot keeps its item even if that fails the filter.
        if (behaviour.FixParts.Contains(part))
        {
            CoordLog.Log($"<基本>{part}は固定部位: {WornId(part)}");
            return WornId(part);
        }
        var candidates = clothesData.GetItemList(part).Where(r => filter == null || filter(r)).Select(r => r.id).ToList();
        CoordLog.Log($"<基本>{part} のアイテム:{candidates.Count}個");
        return candidates.Count == 0 ? WornId(part) : LotElement(candidates, category);
    }

    /// <summary>
    /// The other accessories are part of the total, not added to it. A total of 5 with 2 others
    /// leaves 3 base accessories; a total of 3 with 5 others is cut to 3 others and no base ones.
    /// Fixed accessories are handled apart from these numbers.
    /// </summary>
    public List<int> SelectAccesory(Func<ClothesInfo.TableParam, bool>? filter, string category, int totalAcceNum, int otherAcceNum)
    {
        int total = totalAcceNum, other = otherAcceNum;
        if (other == -1) other = DecideOtherAcceNum();
        if (total == -1) total = DecideTotalAcceNum();
        int otherUsed = Math.Min(other, total);
        int baseCount = Math.Max(total - otherUsed, 0);
        var ids = SelectBaseAccessory(filter, category, baseCount);
        ids.AddRange(SelectOtherAccesory(filter, category, otherUsed).Values);
        CoordLog.Log($"アクセ選択　[指定]トータルアクセ数:{totalAcceNum} -> [結果]計{ids.Count}個のアクセサリを抽出");
        return ids;
    }

    public List<int> SelectBaseAccessory(Func<ClothesInfo.TableParam, bool>? filter, string category, int baseAcceNum)
    {
        // Fixed slots leave the draw here and come back through ApplyFixParts below, so they use
        // up none of the requested number. ToList also gives DrawSlots a list it may shorten.
        var rows = clothesData.CoordInfo.AccesorySheet.Param.Where(r => !behaviour.FixParts.Contains(r.InnerType))
            .Select(r => (r.InnerType, r.Prob)).ToList();
        if (rows.Count == 0) CoordLog.Log("全て固定されているため基本アクセサリ変更しない");
        var ids = DrawSlots(rows, filter, category, baseAcceNum, "<基本アクセ>");
        var result = ApplyFixParts(ids.Values, FixedOf(Category.Accessory));
        // Records the number asked for, which can differ from the number found.
        genRule.BaseAcceNum = baseAcceNum;
        CoordLog.Log($"基本アクセ　[指定] {baseAcceNum}個 -> [結果] {result.Count}個のアクセサリを抽出");
        return result;
    }

    /// <summary>
    /// Runs like SelectBaseAccessory on the other table, but returns the items by slot. Ids without
    /// a known slot are dropped, and of two ids in one slot the later one stays.
    /// </summary>
    public Dictionary<InnerType, int> SelectOtherAccesory(Func<ClothesInfo.TableParam, bool>? filter, string category, int otherAcceNum)
    {
        if (otherAcceNum == -1) otherAcceNum = DecideOtherAcceNum();
        var rows = clothesData.CoordInfo.OtherAccesorySheet.Param.Where(r => !behaviour.FixParts.Contains(r.InnerType))
            .Select(r => (r.InnerType, r.Prob)).ToList();
        var drawn = DrawSlots(rows, filter, category, otherAcceNum, "<その他アクセ>");
        var result = new Dictionary<InnerType, int>();
        foreach (var id in ApplyFixParts(drawn.Values, FixedOf(Category.OtherAcce)))
            if (clothesData.GetInnerType(id) is { } slot) result[slot] = id;
        genRule.OtherAcceNum = otherAcceNum;
        CoordLog.Log($"他アクセ　[指定] {otherAcceNum}個 -> [結果]{result.Count}個のアクセサリを抽出");
        return result;
    }

    // n draws over the rows' slots, each slot used at most once; rows whose slot has no candidate are dropped
    private Dictionary<InnerType, int> DrawSlots(List<(InnerType Slot, int Prob)> rows, Func<ClothesInfo.TableParam, bool>? filter,
        string category, int n, string prefix)
    {
        var partsItemDict = new Dictionary<InnerType, List<int>>();
        // Works on a separate list of slots because rows is shortened inside the loop. Slots
        // without items must go before the draws, or one could be chosen with nothing to take from
        // it.
        foreach (var slot in rows.Select(r => r.Slot).Distinct().ToList())
        {
            var list = GetTargetItemList(slot, filter).Select(r => r.id).ToList();
            if (list.Count > 0)
            {
                partsItemDict[slot] = list;
                continue;
            }
            CoordLog.Log($"{slot}は商品がない");
            rows.RemoveAll(r => r.Slot == slot);
        }
        var drawn = new Dictionary<InnerType, int>();
        for (int k = 0; k < n; k++)
        {
            // Fewer usable slots than requested ends the loop early: n = 4 with two slots gives
            // two items.
            if (rows.Count == 0)
            {
                CoordLog.Log($"{k}個目で選択可能部位がなくなりました");
                break;
            }
            // Weights and slots come from the same rows in the same order, as the drawn index is
            // used on both.
            var slot = SelectAccesoryPart(rows.Select(r => r.Prob).ToArray(), rows.Select(r => r.Slot).ToList(), partsItemDict, category);
            var items = partsItemDict[slot];
            drawn[slot] = LotElement(items, category);
            CoordLog.Log($"{prefix}{slot}のアイテム{items.Count}個");
            partsItemDict.Remove(slot);
            // Removes all rows of the slot, so a slot listed twice still gets one item.
            rows.RemoveAll(r => r.Slot == slot);
        }
        return drawn;
    }

    private List<InnerType> FixedOf(Category category) => behaviour.FixParts.Where(s => clothesData.GetCategory(s) == category).ToList();

    /// <summary>A slot by weight; in dressing mode the weights lean towards slots with many candidates.</summary>
    public InnerType SelectAccesoryPart(int[] acceProbArray, List<InnerType> partsList, Dictionary<InnerType, List<int>> partsItemDict, string category)
    {
        // Without IsPossessOnly the table weights are used unchanged.
        var weights = clothesData.IsPossessOnly ? TuneAcceProbArray(acceProbArray, partsList, partsItemDict) : acceProbArray;
        return partsList[RandUtil.LotByProbArray(weights)];
    }

    /// <summary>Each weight becomes the mean of itself and its share of the weights by candidate count.</summary>
    public static int[] TuneAcceProbArray(int[] acceProbArray, List<InnerType> baseAcceParam, Dictionary<InnerType, List<int>> partsItemDict)
    {
        // Weights 60 and 40 with 1 and 3 candidates: the shares of the sum 100 are 25 and 75, the
        // means 42.5 and 57.5, cut to 42 and 57. Both lists need the same length and order. Sums
        // are long so that the product below does not overflow early.
        long weightSum = 0, countSum = 0;
        var counts = new long[baseAcceParam.Count];
        for (int i = 0; i < baseAcceParam.Count; i++)
        {
            counts[i] = partsItemDict.TryGetValue(baseAcceParam[i], out var l) ? l.Count : 0;
            countSum += counts[i];
            weightSum += acceProbArray[i];
        }
        var tuned = new int[acceProbArray.Length];
        for (int i = 0; i < tuned.Length; i++)
        {
            // Without any candidates the share is 0 and each weight is simply halved.
            long ratio = countSum == 0 ? 0 : counts[i] * weightSum / countSum;
            tuned[i] = (int)(acceProbArray[i] * 0.5 + ratio * 0.5);
        }
        return tuned;
    }

    /// <summary>An id by the category's bias: items made for every value weigh <see cref="Small"/>, others <see cref="Large"/>.</summary>
    public int LotElement(List<int> itemList, string category)
    {
        // The names must match the strings callers pass, among them the Category enum names from
        // CategoryCoordinateGenerator. Any other string gives an even draw.
        Func<ClothesInfo.TableParam, bool>? forAll = category switch
        {
            "Genre" => r => r.genre.Contains(ClothesInfo.Parameter.Genre.All),
            "Color" => r => clothesData.GetColors(r).Contains(ClothesInfo.Parameter.Color.All),
            "Season" => r => r.season.Contains(ClothesInfo.Parameter.Season.All),
            _ => null,
        };
        if (forAll == null) return RandUtil.LotElement(itemList);
        // One item made for all beside two particular ones weighs 30 against 70 and 70, a chance
        // of 30 in 170. An id without a row counts as particular. The list must not be empty,
        // which SelectBasePart and DrawSlots check beforehand.
        var weights = itemList.Select(id => clothesData.GetCloth(id) is { } r && forAll(r) ? Small : Large).ToArray();
        return itemList[RandUtil.LotByProbArray(weights)];
    }

    /// <summary>
    /// How many accessories to wear in all, the other ones included.
    /// </summary>
    public int DecideTotalAcceNum() =>
        DecideNum(clothesData.CoordInfo.TotalAcceNumSheet.Param.Select(r => (r.TotalAcceNum, r.Prob)).ToList(), "TotalAcceNum");

    /// <summary>
    /// How many of the total may be other accessories; SelectAccesory cuts this to the total.
    /// </summary>
    public int DecideOtherAcceNum() =>
        DecideNum(clothesData.CoordInfo.OtherAcceNumSheet.Param.Select(r => (r.AcceNum, r.Prob)).ToList(), "OtherAcceNum");

    // a row by its weight at the current level (entry level − 1, clamped to the row's array)
    private int DecideNum(List<(int Num, IReadOnlyList<int> Prob)> rows, string sheet)
    {
        // An empty table gives 0, as there would be no row to draw from.
        if (rows.Count == 0)
        {
            CoordLog.LogWarning($"{sheet}の表が空のためアクセサリ0個とします");
            return 0;
        }
        int level = behaviour.GetCurrentLevel();
        // Level 1 reads the first weight, and a level past the end reads the last: with three
        // weights, level 5 uses the third. A row without weights stays in the list with 0 to keep
        // the indexes aligned.
        var weights = rows.Select(r => r.Prob.Count == 0 ? 0 : r.Prob[Math.Clamp(level - 1, 0, r.Prob.Count - 1)]).ToArray();
        return rows[RandUtil.LotByProbArray(weights)].Num;
    }
}
