/*
 * Fills the reward panel for one closet level from the parser's level table. UpdateItemIcon first
 * picks between two layouts: a fixed one for level 10 and for the top level onward, and one built
 * from the level's reward row. In the second, clothes become icons with their names joined in one
 * text, while a letter swaps in the large letter mark and a numbered title. The icons made are
 * kept in a list, so that the next build can destroy them.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Closet;

/// <summary>The rewards of one closet level: clothes icons and names, a letter, or the personality reward of the last level.</summary>
public sealed class LevelUpItem : Component
{
    public const int corectLv10 = 10;
    public const string letterTitle = "開発手記";
    public const string corectLevelAddPersonal = "-kuon- [master data]ver.";
    public const string corectLvAddPersonalOption = "※「クローゼット」の「性格」タブから確認できます。";
    public const string NoRewardsWarning = "取得アイテムデータは存在しません";
    public const string MissingSuffix = "は存在しません";
    public const string IconFolder = "Icon/";
    /// <summary>The small mark's words: it stands beside clothes rewards, a letter shows the large mark instead.</summary>
    public const string RewardMark = "ごほうび";
    /// <summary>Letter rewards are numbered from this one: 50030 is the first development note.</summary>
    private const int LetterNumberBase = 5002;
    private const char NameSeparator = '，';
    /// <summary>
    /// Distance between icon centres: two icons sit at -55 and 55, three at -110, 0 and 110.
    /// </summary>
    private const float IconStep = 110;

    public Transform? itemParent;
    public Text? itemName;
    public GameObject? lvTenIcon, itemParentLvMax;
    public Text? itemNameLvMax, corectLvOptionText;
    public GameObject? letterIcon, voiceIcon, letterIconLarge;
    private readonly List<GameObject> icons = new();

    public IReadOnlyList<GameObject> Icons => icons;

    /// <summary>Whether reward <paramref name="num"/> of the row is a letter.</summary>
    public static bool LetterCheck(ClosetParserBase parser, ClosetInfo.TableParam param, int num) =>
        num >= 0 && num < param.getType.Count && num < param.getId.Count && param.getType[num] == Kind.Function
        && parser.GetFunction(param.getId[num]) is { type: FunctionInfo.Types.Type.Letter };

    /// <summary>Shows the rewards of level <paramref name="lv"/>; a negative level means the next one.</summary>
    public void UpdateItemIcon(ClosetParserBase parser, int lv)
    {
        // At closet level 4 a negative argument shows level 5; without save data the current level
        // counts as 1, so level 2 is shown.
        if (lv < 0) lv = (SaveSystem.Instance?.SaveData?.UserData.ClosetLevel ?? 1) + 1;
        int max = parser.GetClosetLevelMax();
        var lvMaxParent = itemNameLvMax?.Transform.Parent?.GameObject;
        // These levels never read their reward row: the fixed layout is shown and the method
        // returns, leaving earlier icons in place under the hidden itemParent.
        if (lv == corectLv10 || lv >= max)
        {
            // Tested inside the level 10 branch, so if the top level is itself 10 the personality
            // reward wins over the level 10 mark.
            if (lv == max)
            {
                if (corectLvOptionText != null) corectLvOptionText.Value = corectLvAddPersonalOption;
                if (itemNameLvMax != null) itemNameLvMax.Value = corectLevelAddPersonal;
                lvTenIcon?.SetActive(false);
                itemParentLvMax?.SetActive(true);
                letterIcon?.SetActive(false);
                voiceIcon?.SetActive(true);
            }
            else
            {
                lvTenIcon?.SetActive(true);
                itemParentLvMax?.SetActive(false);
            }
            itemParent?.GameObject.SetActive(false);
            itemName?.GameObject.SetActive(false);
            lvMaxParent?.SetActive(true);
            return;
        }
        // Undoes whatever the fixed layout or a letter switched on an earlier call, since the same
        // panel is reused for different levels.
        itemParent?.GameObject.SetActive(true);
        itemName?.GameObject.SetActive(true);
        lvTenIcon?.SetActive(false);
        itemParentLvMax?.SetActive(false);
        lvMaxParent?.SetActive(false);
        letterIcon?.SetActive(true);
        voiceIcon?.SetActive(false);
        letterIconLarge?.SetActive(false);
        var row = parser.GetClosetLevelInfo(lv);
        // Types and ids are parallel lists; taking the shorter length keeps both indexes in range.
        int count = row == null ? 0 : Math.Min(row.getType.Count, row.getId.Count);
        if (row == null || count == 0)
        {
            Debug.LogWarning(NoRewardsWarning);
            return;
        }
        // Icons from the previous level go before new ones are added, because AddIcon spaces
        // everything in the list, old entries included.
        foreach (var icon in icons) EngineObject.Destroy(icon);
        icons.Clear();
        if (itemName != null) itemName.Value = "";
        for (int i = 0; i < count; i++)
        {
            int id = row.getId[i];
            if (row.getType[i] != Kind.Function)
            {
                var cloth = parser.GetCloth(id);
                // An id missing from the catalogue ends the build; rewards handled before it stay
                // on the panel.
                if (cloth == null)
                {
                    Debug.LogWarning(id + MissingSuffix);
                    return;
                }
                AddIcon(cloth);
                // The separator goes in only once a name is there, so the text never starts with
                // one.
                if (itemName != null) itemName.Value = itemName.Value.Length == 0 ? cloth.name : itemName.Value + NameSeparator + cloth.name;
                continue;
            }
            if (parser.GetFunction(id) == null)
            {
                Debug.LogWarning(id + MissingSuffix);
                return;
            }
            // A function that exists but is not a letter is passed over and shows nothing.
            if (!LetterCheck(parser, row, i)) continue;
            // Integer division drops the last digit of the id: 50030 / 10 is 5003, less 5002 gives
            // 1, so the title ends in 1.
            if (itemName != null) itemName.Value = letterTitle + (id / 10 - LetterNumberBase).ToString(CultureInfo.InvariantCulture);
            lvMaxParent?.SetActive(true);
            if (itemNameLvMax != null) itemNameLvMax.Value = "";
            letterIcon?.SetActive(false);
            voiceIcon?.SetActive(false);
            letterIconLarge?.SetActive(true);
        }
    }

    private void AddIcon(ClothesInfo.TableParam cloth)
    {
        if (itemParent == null) return;
        var go = GameObject.CreateUI("Icon" + cloth.id, itemParent);
        go.RectTransform!.SizeDelta = new Vector2(96, 96);
        // Clothes without an icon name still get an image object, so they keep their place in the
        // row.
        var texture = string.IsNullOrEmpty(cloth.icon) ? null : Assets.Load<Texture2D>(IconFolder + cloth.icon);
        go.AddComponent<Image>(img => { if (texture != null) img.Texture = texture; img.RaycastTarget = false; });
        icons.Add(go);
        // the row stays centred under the level, however many clothes it shows
        for (int i = 0; i < icons.Count; i++) icons[i].RectTransform!.AnchoredPosition = new Vector2(IconStep * (i - (icons.Count - 1) / 2f), 0);
    }
}
