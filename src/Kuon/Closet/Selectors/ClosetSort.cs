using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Closet.Selectors;

/// <summary>
/// The sort dialog: the closet's row ordered by the chosen bonuses, starred items first if asked, hidden entries
/// last; the sort button shows whether any sorting is on.
/// </summary>
public sealed class ClosetSort : Component
{
    public const int NoEffect = 90000;

    /// <summary>Sync bonus, experience bonus, coin bonus, often-used first.</summary>
    public Toggle?[] toggles = new Toggle?[4];
    public ClosetSubSelector? closetSubSelector;
    public SkinImage? sortSkinImage;
    public SkinColor? sortSkinColor;
    public GameObject? body;

    public bool IsOn(int i) => toggles[i]?.IsOn == true;
    public bool AnyOn => toggles.Any(t => t?.IsOn == true);

    protected internal override void Awake()
    {
        var p = SaveSystem.Instance?.SaveData?.ProductData;
        if (p == null) return;
        bool[] saved = [p.SyncSort, p.InfoSort, p.ChipSort, p.FavoriteSort];
        for (int i = 0; i < toggles.Length; i++) toggles[i]?.SetIsOnWithoutNotify(saved[i]);
    }

    public void ResetSort()
    {
        foreach (var t in toggles) t?.SetIsOnWithoutNotify(false);
    }

    public void Decision()
    {
        CheckFavorite();
        SaveSystem.Instance?.SaveData?.ProductData.SaveToggle(IsOn(0), IsOn(1), IsOn(2), IsOn(3));
        SaveSystem.Instance?.Save();
        body?.SetActive(false);
    }

    /// <summary>Reorders the selector's entries and redraws the buttons in view to match; updates the sort button.</summary>
    public void CheckFavorite()
    {
        if (closetSubSelector != null)
        {
            var list = closetSubSelector.ClosetItems;
            var ordered = Order(list);
            list.Clear();
            list.AddRange(ordered);
            closetSubSelector.Relayout();
        }
        bool any = AnyOn;
        sortSkinImage?.Change(any ? ImageTag.Button_yes_M : ImageTag.Button_no_M);
        sortSkinColor?.Change(any ? ColorTag.Yes_sub : ColorTag.No_sub);
    }

    /// <summary>The new order: shown entries (often-used groups first when asked), each group sorted; hidden ones last as they were.</summary>
    public List<ClosetRowEntry> Order(IReadOnlyList<ClosetRowEntry> list)
    {
        var shown = list.Where(i => i.IsEnable).ToList();
        var hidden = list.Where(i => !i.IsEnable).ToList();
        var result = new List<ClosetRowEntry>();
        if (IsOn(3))
        {
            result.AddRange(Sort(shown.Where(i => i.No == NoEffect).ToList()));
            result.AddRange(Sort(shown.Where(i => i.No != NoEffect && i.StarUI).ToList()));
            result.AddRange(Sort(shown.Where(i => i.No != NoEffect && !i.StarUI).ToList()));
        }
        else result.AddRange(Sort(shown));
        result.AddRange(hidden);
        return result;
    }

    /// <summary>One group sorted by the rule its first entry decides.</summary>
    public List<ClosetRowEntry> Sort(List<ClosetRowEntry> list)
    {
        if (list.Count == 0 || list[0].Param is not { } first) return list;
        if (first.syncBonus < 0 && first.expBonus < 0 && first.coinBonus < 0 || !(IsOn(0) || IsOn(1) || IsOn(2)))
            return list.OrderBy(i => i.No).ToList();
        int Score(ClosetRowEntry i) =>
            (IsOn(0) ? i.Param?.syncBonus ?? 0 : 0) + (IsOn(1) ? i.Param?.expBonus ?? 0 : 0) + (IsOn(2) ? i.Param?.coinBonus ?? 0 : 0);
        return list.OrderByDescending(Score).ThenBy(i => i.No).ToList();
    }
}
