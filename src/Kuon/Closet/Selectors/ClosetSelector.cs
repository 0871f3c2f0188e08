/*
 * Builds the closet's tabs on the base strip, whose Init calls CreateItem once for each type
 * number below the catalogue's TypeCount.
 */
using Kuon.Engine.Core;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;

namespace Kuon.Closet.Selectors;

/// <summary>The closet's item-type tabs: one for every type the user has something of.</summary>
public sealed class ClosetSelector : TabSelector
{
    public ClosetParser? parser;

    public void Init(ClosetParser catalogue, int startType)
    {
        // Must be set before the base Init, which creates the tabs at once and would get only
        // nulls without a parser.
        parser = catalogue;
        Init(startType, catalogue.TypeCount);
    }

    protected override TabSelectorItem? CreateItem(int idx)
    {
        if (parser == null || template == null || itemParent == null || parser.GetClothesCount((CType)idx) < 1) return null;
        var item = template(itemParent);
        item.GameObject.Name = "Tab" + idx;
        item.Init(idx, parser.ClothesInfo.TypesSheet.Param[idx].name, OnSelect);
        return item;
    }
}
