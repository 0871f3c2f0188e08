using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Util;
using Color = Kuon.Data.Master.ClothesInfo.Parameter.Color;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using RandomRule = Kuon.Data.Master.CoordinateInfo.RandomRule.Rule;

namespace Kuon.Closet.Outfit.Generators;

/// <summary>The outfit of a memorial day, with hair drawn anew and eyes and accessories matching its clothes' colours.</summary>
public sealed class MemorialCoordinateGenerator : BaseCoordinateGenerator
{
    public MemorialCoordinateGenerator(IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic, CoordinateBehaviour behaviour)
        : base(modelDic, new CoordinateData.GenerateRule(), behaviour) { }

    /// <summary>The outfit of a date (month × 100 + day); the worn outfit when the date has none.</summary>
    public CoordinateData Generate(int date)
    {
        genRule.Rule = RandomRule.Memorial;
        genRule.RuleParam = date.ToString("D4");
        var records = PresetCoordinateData.Load(PresetCoordinateData.MemorialName)?.PresetDataList ?? [];
        var candidates = records.Where(r => r.MemorialDate == date).ToList();
        if (candidates.Count == 0) return new CoordinateData(modelDic.Values.Select(m => m.Id).Where(id => id > 0)) { Rule = genRule };

        var ids = (RandUtil.LotElement(candidates).ClothIdList ?? []).ToList();
        var random = new RandomCoordinateGenerator(modelDic, genRule, behaviour);

        int h = random.SelectBasePart(InnerType.HairStyle, null, "");
        Replace(ids, InnerType.HairStyle, h, "髪入れ替え");

        int clothId = Clothes.GetPartsId(ids, InnerType.Clothes);
        if (clothId == 0)
        {
            // a record without clothes gets drawn ones, and their colours lead
            clothId = random.SelectBasePart(InnerType.Clothes, null, "");
            if (clothId > 0) ids.Add(clothId);
        }
        var reference = Clothes.GetCloth(clothId) is { } cloth ? Clothes.GetColors(cloth).ToList() : [];
        CoordLog.Log($"衣装: {clothId} 色: {string.Concat(reference)}");
        bool ColorMatch(ClothesInfo.TableParam p) =>
            reference.Contains(Color.All) ? Clothes.GetColors(p).Count > 0 : Clothes.GetColors(p).Any(reference.Contains);

        int e = random.SelectBasePart(InnerType.eye, ColorMatch, "Color");
        Replace(ids, InnerType.eye, e, "瞳入れ替え");

        foreach (var id in random.SelectAccesory(p => behaviour.CurrentSeasonFilter(p) && ColorMatch(p), "Color", -1, -1))
        {
            if (Clothes.GetInnerType(id) is not { } slot || Clothes.GetPartsId(ids, slot) != 0) continue;
            ids.Add(id);
            CoordLog.Log($"アクセサリ追加: {id}");
        }
        return new CoordinateData(ApplyFixParts(ids, behaviour.FixParts)) { Rule = genRule };
    }

    // the drawn id takes the record's place in the slot; a record lacking the slot gets it appended
    private static void Replace(List<int> ids, InnerType slot, int drawn, string label)
    {
        int old = Clothes.GetPartsId(ids, slot);
        if (drawn <= 0 || drawn == old) return;
        int at = ids.IndexOf(old);
        if (old != 0 && at >= 0) ids[at] = drawn;
        else ids.Add(drawn);
        CoordLog.Log($"{label} {old} <-> {drawn}");
    }
}
