using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Util;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Closet.Outfit.Generators;

/// <summary>
/// What every outfit generator shares: the character's worn parts (read, never written), the rule being filled and
/// the show's behaviour, which gives the fixed slots, the pools and the season filter.
/// </summary>
public class BaseCoordinateGenerator
{
    protected readonly IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic;
    protected CoordinateData.GenerateRule genRule;
    protected readonly CoordinateBehaviour behaviour;

    protected BaseCoordinateGenerator(IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic,
        CoordinateData.GenerateRule genRule, CoordinateBehaviour behaviour)
    {
        this.modelDic = modelDic;
        this.genRule = genRule;
        this.behaviour = behaviour;
    }

    public CoordinateData.GenerateRule Rule => genRule;

    protected static ClothesData Clothes => ClothesData.Instance;

    /// <summary>The id worn in a slot; 0 when nothing is.</summary>
    protected int WornId(InnerType slot) => modelDic.TryGetValue(slot, out var info) ? info.Id : 0;

    /// <summary>
    /// Puts the worn items of the fixed slots into an outfit: one in a slot the outfit fills replaces it (the worn id
    /// goes last); one in a slot the outfit leaves empty is appended. A fixed slot with nothing worn changes nothing.
    /// </summary>
    public List<int> ApplyFixParts(IEnumerable<int> coordIds, IReadOnlyList<InnerType> fixParts)
    {
        var result = coordIds.ToList();
        CoordLog.Log($"固定部位: {fixParts.Count}個 ({string.Join(",", fixParts)})");
        foreach (var slot in fixParts)
        {
            int worn = WornId(slot);
            if (worn <= 0) continue;
            int at = result.FindIndex(id => Clothes.GetInnerType(id) == slot);
            if (at >= 0)
            {
                int old = result[at];
                result.RemoveAt(at);
                result.Add(worn);
                CoordLog.Log($"固定部位により入れ替え: {old}<-{worn}");
            }
            else if (!result.Contains(worn))
            {
                result.Add(worn);
                CoordLog.Log($"固定部位追加{slot}: {worn}");
            }
        }
        return result;
    }

    /// <summary>The candidates of a slot: its usable items, in dressing mode only those of the season, then the filter's.</summary>
    public ClothesInfo.TableParam[] GetTargetItemList(InnerType part, Func<ClothesInfo.TableParam, bool>? filter = null)
    {
        IEnumerable<ClothesInfo.TableParam> rows = Clothes.GetItemList(part);
        var trace = $"元{Clothes.GetItemList(part).Length}個";
        // the level's season rule is read once, not once per candidate
        if (Clothes.IsPossessOnly && behaviour.SeasonApplies())
        {
            rows = rows.Where(behaviour.InCurrentSeason).ToArray();
            trace += $" -(Season)-> {rows.Count()}個";
        }
        if (filter != null)
        {
            rows = rows.Where(filter).ToArray();
            trace += $" -(Pool|Custom)-> {rows.Count()}個";
        }
        var list = rows as ClothesInfo.TableParam[] ?? rows.ToArray();
        CoordLog.Log($"{part}の対象アイテム: {trace}");
        return list;
    }
}
