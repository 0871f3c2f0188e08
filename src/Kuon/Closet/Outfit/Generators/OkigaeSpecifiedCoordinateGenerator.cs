/*
 * Changes one slot of the worn outfit and returns the ids of the whole. Generate sends hair and
 * eyes to ChangePart, the base item to ChangeCloth, and slots outside the accessory category to
 * SpecifiedCoordinateGenerator; accessories it handles itself. The drawing is done by an
 * OkigaeCoordinateGenerator that shares this object's genRule, so the rules used are recorded
 * there. If a draw brings back the worn item, the slot's pool is cleared and the draw repeated
 * once.
 */
using Kuon.Closet.Outfit.Likes;
using Kuon.Data.Records;
using Kuon.Frame.Util;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Situation = Kuon.Home.CharaStateOkigae.Situation;
using SpecCommand = Kuon.Closet.Outfit.CoordinateBehaviour.SpecCommand;

namespace Kuon.Closet.Outfit.Generators;

/// <summary>Changes, adds or takes off one part of the situation outfit on show, steered by the likes.</summary>
public sealed class OkigaeSpecifiedCoordinateGenerator : BaseCoordinateGenerator
{
    private readonly OkigaeCombinaionData combination;

    public OkigaeSpecifiedCoordinateGenerator(IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic, CoordinateData.GenerateRule genRule,
        CoordinateBehaviour behaviour, OkigaeCombinaionData combination) : base(modelDic, genRule, behaviour) => this.combination = combination;

    private OkigaeCoordinateGenerator Dressing() => new(modelDic, behaviour, genRule, combination);

    /// <summary>The ids of the whole new outfit; the worn ids when nothing changes.</summary>
    public int[] Generate(InnerType changePart, SpecCommand command, Situation situ)
    {
        if (changePart is InnerType.HairStyle or InnerType.eye) return ChangePart(changePart, command, situ);
        if (changePart == InnerType.Clothes) return ChangeCloth(changePart, command, situ);
        if (Clothes.GetCategory(changePart) != Category.Accessory)
            return new SpecifiedCoordinateGenerator(modelDic, genRule, behaviour).Generate(changePart, command);
        // An id of 0 for the slot stands for taking the item off.
        if (command == SpecCommand.Delete) return Changed(changePart, 0);
        if ((int)command > 2) return Worn();
        var gen = Dressing();
        int worn = WornId(changePart);
        int id = DrawPart(gen, changePart, situ);
        // SelectPart also returns the worn id when the pool filter leaves no candidate, so this
        // check catches a used-up pool as well as a chance repeat.
        if (id == worn)
        {
            CoordLog.Log($"同じIDなのでプール{changePart}クリアして再チャレンジ {id}");
            behaviour.ClearPool(changePart);
            id = DrawPart(gen, changePart, situ);
        }
        return Changed(changePart, id);
    }

    /// <summary>
    /// Takes new rows each time, so rules dropped in a first try are open again in the second. The
    /// pool filter is a lambda evaluated during the draw and therefore sees a pool cleared in
    /// between.
    /// </summary>
    private int DrawPart(OkigaeCoordinateGenerator gen, InnerType part, Situation situ)
    {
        var rows = OkigaeCoordinateGenerator.GetDefaultRuleParam(part);
        var rule = Clothes.GetCategory(part) == Category.Accessory ? gen.SelectPartsRuleAccessory(rows) : gen.SelectPartsRule(rows);
        return gen.SelectPart(part, WornId(InnerType.Clothes), rule, rows, situ, p => behaviour.PoolFilter(p, part));
    }

    /// <summary>Hair or eyes; a command past the known ones gives the worn ids.</summary>
    public int[] ChangePart(InnerType changePart, SpecCommand command, Situation situ)
    {
        if (command == SpecCommand.Delete) return Changed(changePart, 0);
        // an unknown command changes nothing (the worn ids, never none)
        if ((int)command > 2) return Worn();
        var gen = Dressing();
        int id = DrawPart(gen, changePart, situ);
        // Only Modify insists on a different item; with Add a repeat of the worn one is accepted.
        if (command == SpecCommand.Modify && id == WornId(changePart))
        {
            CoordLog.Log($"同じIDなのでプール{changePart}クリアして再チャレンジ {id}");
            behaviour.ClearPool(changePart);
            id = DrawPart(gen, changePart, situ);
        }
        // The slot is read from the drawn item, with the requested one as a stand-by when the id
        // has no slot.
        return id == 0 ? Worn() : Changed(Clothes.GetInnerType(id) ?? changePart, id);
    }

    /// <summary>The base item; it cannot be taken off.</summary>
    public int[] ChangeCloth(InnerType changePart, SpecCommand command, Situation situ)
    {
        if ((int)command > (int)SpecCommand.Add) return Worn();
        var gen = Dressing();
        var rows = Clothes.CoordInfo.RuleClothSheet.Param.ToList();
        int id = gen.SelectCloth(gen.SelectClothRule(rows), rows, situ, p => behaviour.PoolFilter(p, InnerType.Clothes));
        if (command == SpecCommand.Modify && id == WornId(InnerType.Clothes))
        {
            CoordLog.Log($"同じIDなのでプール{changePart}クリアして再チャレンジ {id}");
            behaviour.ClearPool(InnerType.Clothes);
            // Uses the same rows as the first try, so a like rule already found to have no data is
            // not drawn again.
            id = gen.SelectCloth(gen.SelectClothRule(rows), rows, situ, p => behaviour.PoolFilter(p, InnerType.Clothes));
        }
        return id == 0 ? Worn() : Changed(InnerType.Clothes, id);
    }

    /// <summary>
    /// An empty change list leaves each slot as worn.
    /// </summary>
    private int[] Worn() => behaviour.GetChangedClothIds(new Dictionary<InnerType, int>());
    private int[] Changed(InnerType part, int id) => behaviour.GetChangedClothIds(new Dictionary<InnerType, int> { [part] = id });
}
