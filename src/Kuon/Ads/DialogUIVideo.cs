using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Home;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Ads;

/// <summary>The video lottery's result panel: draws the prize after a watched video, pays it and shows it.</summary>
public sealed class DialogUIVideo : DialogBase
{
    public const string LotteryPath = "Assets/LotteryInfo";
    public const string ShopSceneName = "Shop";

    /// <summary>The weights of prizes 1 to 5.</summary>
    public int[] weightlist = [10, 50, 80, 120, 150];
    /// <summary>One picture per prize; only the drawn one shows.</summary>
    public GameObject?[] imageList = new GameObject?[5];
    public LotteryInfo.Lottery? param;
    public int prize = -1;
    public GameObject? root;
    public Text? coin;
    public Text? ticket;
    public SoundSe? soundSe;

    public override bool IsShowing => root != null && root.ActiveSelf;
    public override bool IsBack => true;

    protected internal override void Awake()
    {
        if (param == null) LoadParam();
    }

    /// <summary>Reads the prize table directly: it is small and only this panel uses it.</summary>
    public void LoadParam()
    {
        param = MasterDataLoader.Load<LotteryInfo>(LotteryPath)?.LotterySheet;
        if (param == null) Debug.WithLogOn(() => Debug.LogWarning("The lottery table " + LotteryPath + " could not be read; prizes pay nothing"));
    }

    public void Show() => root?.SetActive(true);
    public void Hide() => root?.SetActive(false);

    // after every Update, so the home has seen this dialog take the back key before it closes
    protected internal override void LateUpdate()
    {
        if (IsShowing && InputSystem.GetEscapeDown()) OnClose();
    }

    /// <summary>The prize index (0 for prize 1) of a draw r from 1 to the sum of the weights.</summary>
    public static int PrizeOf(int r, IReadOnlyList<int> weights)
    {
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] >= r) return i;
            r -= weights[i];
        }
        return weights.Count - 1;
    }

    /// <summary>Draws, pays and saves the prize after a watched video; returns its index.</summary>
    public int EndAds()
    {
        int sum = 0;
        foreach (var w in weightlist) sum += Math.Max(0, w);
        int r = RandomGen.Range(1, sum + 1);
        prize = PrizeOf(r, weightlist);
        for (int i = 0; i < imageList.Length; i++) imageList[i]?.SetActive(i == prize);
        var save = SaveSystem.Instance?.SaveData;
        if (save != null)
        {
            Pay(save.ItemData, prize);
            save.IdlingVoiceData.RecordLottery(prize);
        }
        RefreshCounts();
        SaveSystem.Instance?.Save();
        return prize;
    }

    // a damaged row pays the pairs it has: the user watched the whole video
    private void Pay(ItemData items, int index)
    {
        var rows = param?.Param;
        if (rows == null || index < 0 || index >= rows.Count)
        {
            Debug.WithLogOn(() => Debug.LogWarning("The lottery table has no row for prize " + (index + 1)));
            return;
        }
        var row = rows[index];
        int pairs = Math.Min(row.itemId.Count, row.itemCount.Count);
        if (row.itemId.Count != row.itemCount.Count)
            Debug.WithLogOn(() => Debug.LogWarning($"The lottery row of prize {index + 1} has {row.itemId.Count} items and {row.itemCount.Count} counts; {pairs} pairs are paid"));
        for (int k = 0; k < pairs; k++) items.AddItem(row.itemId[k], row.itemCount[k]);
    }

    public void RefreshCounts()
    {
        var items = SaveSystem.Instance?.SaveData?.ItemData;
        if (coin != null) coin.Value = (items?.GetItemCount(ItemId.Coin) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ticket != null) ticket.Value = (items?.GetItemCount(ItemId.Ticket) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void GoShop()
    {
        soundSe?.Play();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, ShopSceneName);
    }

    public void OnClose() => Hide();
}
