/*
 * Builds a change to the worn outfit as a map from slot to item id, in which 0 empties the slot
 * and a missing slot asks for no change. Generate picks the single-slot path or the one for the
 * whole group of other accessories, then has the behaviour apply the map to the worn ids.
 * Single-slot draws go through the behaviour's per-slot history, which is cleared once it leaves
 * nothing to offer, so a call here can change shared state even though it only returns ids.
 */
using Kuon.Data.Records;
using Kuon.Frame.Util;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using SpecCommand = Kuon.Closet.Outfit.CoordinateBehaviour.SpecCommand;

namespace Kuon.Closet.Outfit.Generators;

/// <summary>Changes one part of the outfit on show: takes it off, adds or swaps it for one not shown yet.</summary>
public sealed class SpecifiedCoordinateGenerator : BaseCoordinateGenerator
{
    /// <summary>How many more draws a swap tries before it settles for the worn item.</summary>
    public const int RetryMax = 60;

    public SpecifiedCoordinateGenerator(IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic,
        CoordinateData.GenerateRule genRule, CoordinateBehaviour behaviour) : base(modelDic, genRule, behaviour) { }

    /// <summary>The worn ids with the change applied.</summary>
    public int[] Generate(InnerType changePart, SpecCommand command)
    {
        // InnerType.other stands for the whole group of OtherAcce slots here, so it must not reach
        // the single-slot path, which would use it as a map key.
        var changes = changePart == InnerType.other ? ChangeOtherAccesory(command) : ChengeBaseOrBaseAccesory(changePart, command);
        return behaviour.GetChangedClothIds(changes);
    }

    public Dictionary<InnerType, int> ChengeBaseOrBaseAccesory(InnerType changeParts, SpecCommand command)
    {
        var changes = new Dictionary<InnerType, int>();
        if (behaviour.FixParts.Contains(changeParts))
        {
            CoordLog.Log($"{changeParts}は固定部位: {WornId(changeParts)}");
            return changes;
        }
        switch (command)
        {
            case SpecCommand.Delete:
                changes[changeParts] = 0;
                break;
            case SpecCommand.Add:
                int id = AddPartExe(changeParts);
                // A 0 from the draw means nothing was found; stored in the map it would strip the
                // slot, just as Delete does.
                if (id != 0)
                {
                    changes[changeParts] = id;
                    CoordLog.Log($"追加:{id}");
                }
                break;
            case SpecCommand.Modify:
                int modified = ModifyPartExe(changeParts);
                if (modified != 0) changes[changeParts] = modified;
                CoordLog.Log($"変更:{modified}");
                break;
            default:
                // an unknown command keeps what is worn
                CoordLog.LogWarning($"部位変更の指示{(int)command}は不明なため変更しません");
                break;
        }
        return changes;
    }

    /// <summary>An item not shown yet in the slot; when all were, the slot's history is cleared first. 0 when there is none.</summary>
    public int AddPartExe(InnerType changePart)
    {
        // A second pass is made only after a history was cleared, so the loop relies on ClearPool
        // making HasPool false when the slot still has no candidates.
        while (true)
        {
            var candidates = Candidates(changePart);
            if (candidates.Count > 0) return RandUtil.LotElement(candidates);
            if (!ClearedPool(changePart)) return NoCandidate(changePart, 0);
        }
    }

    /// <summary>Another item than the worn one; the worn one only after every retry drew it again.</summary>
    public int ModifyPartExe(InnerType changePart)
    {
        int worn = WornId(changePart);
        while (true)
        {
            var candidates = Candidates(changePart);
            // A list holding only the worn id counts as used up: with 12 worn and [12] left, the
            // history is cleared to bring other items back. If [12] is still all there is and no
            // history remains, 12 itself is returned with a warning.
            if (candidates.Count > 0 && !(candidates.Count == 1 && candidates[0] == worn))
            {
                int id = RandUtil.LotElement(candidates);
                // At most 61 draws in all, the first plus RetryMax; the bound ends the loop even
                // if every draw gives the worn id.
                for (int i = 0; i < RetryMax && id == worn; i++) id = RandUtil.LotElement(candidates);
                return id;
            }
            if (!ClearedPool(changePart)) return NoCandidate(changePart, worn);
        }
    }

    /// <summary>
    /// Evaluated afresh on each call, so the pass after a clear sees the emptied history.
    /// </summary>
    private List<int> Candidates(InnerType part) => GetTargetItemList(part, p => behaviour.PoolFilter(p, part)).Select(p => p.id).ToList();

    private bool ClearedPool(InnerType part)
    {
        if (!behaviour.HasPool(part)) return false;
        behaviour.ClearPool(part);
        CoordLog.Log("選べるものがなくなったため履歴クリアしました");
        return true;
    }

    private static int NoCandidate(InnerType part, int result)
    {
        CoordLog.LogWarning($"{part}に追加できる衣装がありません(ファッションショーの場合データミス？)");
        return result;
    }

    public Dictionary<InnerType, int> ChangeOtherAccesory(SpecCommand command)
    {
        var changes = new Dictionary<InnerType, int>();
        // Only slots present in the model dictionary are considered. A command without a case
        // below returns the empty map.
        var others = modelDic.Keys.Where(s => Clothes.GetCategory(s) == Category.OtherAcce).ToList();
        switch (command)
        {
            case SpecCommand.Delete:
                foreach (var slot in others)
                {
                    if (behaviour.FixParts.Contains(slot)) CoordLog.Log($"その他アクセ削除: {slot}は固定部位: {WornId(slot)}");
                    else changes[slot] = 0;
                }
                break;
            case SpecCommand.Modify:
            case SpecCommand.Add:
                foreach (var slot in others) changes[slot] = 0;
                var drawn = new RandomCoordinateGenerator(modelDic, genRule, behaviour).SelectOtherAccesory(null, "", -1);
                foreach (var (slot, id) in drawn) changes[slot] = id;
                break;
        }
        return changes;
    }
}
