using System.Globalization;
using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Closet.Levels;

/// <summary>
/// The level detail: the level, the items that count, the gauge to the next level with what is still missing,
/// the banner of the stage reached, the next level's rewards and the list of every level.
/// </summary>
public sealed class ClosetLevelDetail : Component
{
    public enum Icon { Coin = 0, Ticket = 1, Sync = 2, Exp = 3, Other = 4 }
    public const string AnimatorParam = "Enable";
    public const string BonusTextFormat = "+{0}%";
    public const int Level10 = 10;

    public RectTransform? layoutRoot;
    public Animator? animator;
    public Text? levelText, countText, lastCountText;
    public RectTransform? gageActive, gageInActive;
    public GameObject[] hideListAtLvMax = [];
    public GameObject? banner, bannerLv10, bannerSecond, bannerLvMax;
    public Texture2D?[] icons = [];
    public ClosetParserBase? parser;
    /// <summary>Where the rows of every level go, and the row made for each.</summary>
    public Transform? levelList;
    public Func<Transform, ClosetLevelItem>? makeLevelItem;
    private readonly List<ClosetLevelItem> levelItems = new();

    public float GageFill { get; private set; }
    public IReadOnlyList<ClosetLevelItem> LevelItems => levelItems;

    private static int Level => SaveSystem.Instance?.SaveData?.UserData.ClosetLevel ?? 1;

    public void Init(ClosetParserBase catalogue)
    {
        parser = catalogue;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (parser == null) return;
        int l = Level, m = parser.GetClosetLevelMax();
        if (levelText != null) levelText.Value = l.ToString(CultureInfo.InvariantCulture);
        if (countText != null) countText.Value = (parser.GetItemsCount() + ClosetLevel.CheckHasDefaultPersonality()).ToString(CultureInfo.InvariantCulture);
        UpdateGage();
        GetComponentInChildren<LevelUpItem>(includeInactive: true)?.UpdateItemIcon(parser, l + 1);
        if (l + 1 >= m) { banner?.SetActive(false); bannerLvMax?.SetActive(true); bannerLv10?.SetActive(false); bannerSecond?.SetActive(false); }
        else if (l + 1 <= 9) { banner?.SetActive(true); bannerLvMax?.SetActive(false); bannerLv10?.SetActive(false); bannerSecond?.SetActive(false); }
        else if (l == 9) { banner?.SetActive(false); bannerLv10?.SetActive(true); bannerLvMax?.SetActive(false); bannerSecond?.SetActive(false); }
        else { bannerLv10?.SetActive(false); bannerSecond?.SetActive(true); banner?.SetActive(false); bannerLvMax?.SetActive(false); }
        // hidden only past the last level: at the last one the list still shows
        foreach (var o in hideListAtLvMax) o?.SetActive(!(l > m));
        FillLevelList(m);
        if (layoutRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layoutRoot);
    }

    private void FillLevelList(int max)
    {
        if (parser == null || levelList == null || makeLevelItem == null) return;
        int i = 0;
        for (int lv = 1; lv <= max; lv++)
        {
            if (parser.GetClosetLevelInfo(lv) is not { } row) continue;
            if (i == levelItems.Count) levelItems.Add(makeLevelItem(levelList));
            levelItems[i].GameObject.SetActive(true);
            levelItems[i].Init(row, parser.GetClosetLevelInfo(lv - 1), parser.GetClosetLevelInfo(lv + 1), max, icons);
            i++;
        }
        for (; i < levelItems.Count; i++) levelItems[i].GameObject.SetActive(false);
    }

    /// <summary>The gauge: filled by the share of the level's span already owned; full at the last level.</summary>
    public void UpdateGage()
    {
        if (parser == null) return;
        int l = Level;
        int c = parser.GetClosetLevelInfo(l)?.count ?? 0;
        var next = parser.GetClosetLevelInfo(l + 1);
        int n = next?.count ?? 0;
        int missing = ClosetLevel.MissingCount(parser, l);
        if (lastCountText != null) lastCountText.Value = missing.ToString(CultureInfo.InvariantCulture);
        // a table whose two levels need the same count would divide by zero: such a span counts as complete
        float x = next == null || n - c <= 0 ? 1f : 1f - (float)missing / (n - c);
        x = Math.Clamp(x, 0f, 1f);
        GageFill = x;
        if (gageActive != null)
        {
            gageActive.AnchorMin = gageActive.AnchorMin with { X = 0 };
            gageActive.AnchorMax = gageActive.AnchorMax with { X = x };
            gageActive.OffsetMin = new Vector2(0, gageActive.OffsetMin.Y);
            gageActive.OffsetMax = new Vector2(0, gageActive.OffsetMax.Y);
            if (gageActive.ChildCount > 0) gageActive.GetChild(0).GameObject.SetActive(x > 0);
        }
    }

    public void Show()
    {
        animator?.SetBool(AnimatorParam, true);
        layoutRoot?.Parent?.GameObject.SetActive(true);
        if (layoutRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layoutRoot);
        UpdateGage();
    }

    public void Hide() => animator?.SetBool(AnimatorParam, false);

    public void OnExit() { }
}
