using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Closet.Favorites;

/// <summary>
/// The grid of outfits kept from fashion shows. Selecting one that holds garments not owned opens the panel that
/// lists them; in save mode (the show asks to keep its outfit) the footer offers saving instead of loading.
/// </summary>
public sealed class ClosetFavoriteFashionVerticalScroll : ClosetFavoriteVerticalScroll
{
    public const string SaveLabel = "保存", OverwriteLabel = "上書き保存";

    public Button? registButton, loadButton, deleteButton, descriptionButton;
    public Text? registText;
    public ClosetFavoriteFashionDescription? descriotion;
    public ClosetFavoriteFashionNotPossessed? notpossessed;
    /// <summary>The show asks to keep its outfit: saving instead of loading.</summary>
    public Func<bool> saveMode = () => false;

    private static List<CoordinateData> List => Chara?.CoordinateList ?? [];

    public override int Held => List.Count;
    public override int Max => CoordinateData.CoordMax;
    public override string? FileNameOf(int slot) => slot < List.Count && !List[slot].IsEmpty ? List[slot].FileName : null;
    public override IReadOnlyList<int> ClothIdsOf(int slot) => slot < List.Count && !List[slot].IsEmpty ? List[slot].ClothIdList : [];

    protected internal override void Start()
    {
        base.Start();
        OnSelect(-1);
    }

    /// <summary>A kept outfit with a garment the user does not own (or the catalogue lacks).</summary>
    public bool HasUnpossessed(int slot) => parser != null && ClothIdsOf(slot).Any(id => !parser.HasPossessedClothes(id));

    private static void Show(Button? b, bool shown, bool usable = true)
    {
        if (b == null) return;
        b.GameObject.SetActive(shown);
        b.Interactable = usable;
    }

    public override void OnSelect(int no)
    {
        selectNo = no;
        bool save = saveMode();
        if (no < 0 || no >= Held)
        {
            Show(deleteButton, false);
            Show(descriptionButton, false);
            Show(registButton, save, false);
            if (registText != null) registText.Value = SaveLabel;
            Show(loadButton, !save, false);
            return;
        }
        var rec = List[no];
        Show(deleteButton, !rec.IsEmpty);
        Show(descriptionButton, !rec.IsEmpty);
        Show(registButton, save, save);
        if (registText != null) registText.Value = rec.IsEmpty ? SaveLabel : OverwriteLabel;
        Show(loadButton, !save);
        if (save) return;
        if (rec.IsEmpty)
        {
            Show(loadButton, true, false);
            return;
        }
        var ids = rec.ClothIdList;
        var bought = ids.Where(id => parser?.HasPossessedClothes(id) == true).ToList();
        var others = ids.Where(id => !bought.Contains(id)).ToList();
        if (others.Count > 0)
        {
            foreach (var id in others.Where(id => parser?.GetCloth(id) == null)) Debug.LogWarning($"衣装 {id} はカタログにありません");
            notpossessed?.Show(parser, no, bought, others);
            Show(loadButton, true, false);
        }
        else Show(loadButton, true, true);
    }

    protected override void AddSlot() => Chara?.AddEmptyCordinateData();

    /// <summary>Empties the selected kept outfit; its slot stays.</summary>
    public void OnDelete()
    {
        if (selectNo < 0 || selectNo >= Held) return;
        List[selectNo].SetEmpty();
        SaveSystem.Instance?.Save();
        UpdateInfo();
        OnSelect(selectNo);
    }

    public void OnDescription()
    {
        if (selectNo >= 0 && selectNo < Held) descriotion?.Show(parser, selectNo);
    }
}
