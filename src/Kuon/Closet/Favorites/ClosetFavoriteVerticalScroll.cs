using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Lists;
using Kuon.Frame.Dialogs;

namespace Kuon.Closet.Favorites;

/// <summary>
/// A grid of outfit slots, three a row, on the recycling list: the held slots, then one add cell while fewer than
/// the maximum are held; a counter of held slots and the maximum. The two grids differ in their records, their
/// marks and their footer.
/// </summary>
public abstract class ClosetFavoriteVerticalScroll : VerticalScrollOptimizer
{
    public const int CellsPerRow = 3;

    public ClosetParser? parser;
    public ToggleGroup? group;
    /// <summary>The add cell was tapped.</summary>
    public UIEvent onAdd = new();
    public ClosetFavoIconManager? iconManager;
    public Toggle? toggle;
    public Text? countText, maxCountText;
    public ISoundEffect? soundSe;
    protected int selectNo = -1;

    public int SelectNo => selectNo;
    public abstract int Held { get; }
    public abstract int Max { get; }
    public abstract string? FileNameOf(int slot);
    public abstract IReadOnlyList<int> ClothIdsOf(int slot);
    public abstract void OnSelect(int no);
    /// <summary>One slot more: the caller has taken its price; the slot and the price are saved together.</summary>
    protected abstract void AddSlot();

    protected static SaveData? Save => SaveSystem.Instance?.SaveData;
    protected static CharacterData? Chara => Save?.CharacterData;

    protected override void OnInitializeContent(ScrollOptimizeContent item)
    {
        if (item is not ClosetFavoriteRow row) return;
        row.grid = this;
        foreach (var c in row.cells)
        {
            c.grid = this;
            if (c.toggle != null) c.toggle.Group = group;
            c.SetShowBonus(toggle?.IsOn ?? true);
        }
    }

    protected internal override void Awake()
    {
        if (toggle != null)
        {
            toggle.SetIsOnWithoutNotify(Save?.ProductData.ActiveFavClosetInfo ?? true);
            toggle.OnValueChanged.AddListener(OnBonusToggle);
        }
        UpdateFrameCount();
    }

    private void OnBonusToggle(bool on)
    {
        if (Save is { } s) s.ProductData.ActiveFavClosetInfo = on;
        foreach (var c in Cells()) c.SetShowBonus(on);
        SaveSystem.Instance?.Save();
    }

    /// <summary>The cells of the rows that exist now.</summary>
    public IEnumerable<ClosetFavoriteCell> Cells() => contents.OfType<ClosetFavoriteRow>().SelectMany(r => r.cells);

    /// <summary>The cell showing the slot, when its row is in view.</summary>
    public ClosetFavoriteCell? CellOf(int slot) => Cells().FirstOrDefault(c => c.No == slot && c.GameObject.ActiveSelf);

    public ClosetFavoriteCell? AddCell => Cells().FirstOrDefault(c => c.IsAddCell);

    /// <summary>Rows for the held slots and the add cell; the counter.</summary>
    public void UpdateFrameCount()
    {
        int cells = Held + (Held < Max ? 1 : 0);
        Count = (cells + CellsPerRow - 1) / CellsPerRow;
        if (countText != null) countText.Value = Held.ToString(CultureInfo.InvariantCulture);
        if (maxCountText != null) maxCountText.Value = "/" + Max.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Redraws every row in view.</summary>
    public void UpdateInfo()
    {
        nextForceContentUpdate = true;
        Relayout();
    }

    public void AddFavoriteFrame()
    {
        AddSlot();
        SaveSystem.Instance?.Save();
        UpdateFrameCount();
        UpdateInfo();
    }

    public void OnAddCell() => onAdd.Invoke();
}
