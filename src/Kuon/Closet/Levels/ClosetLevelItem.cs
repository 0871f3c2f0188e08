/*
 * Fills one row of the level list from its table row, its neighbour below and the user's closet
 * level. Init decides which parts are revealed, greys the levels not yet reached, and asks Reward
 * for the text and icon to show. It sets every part again on each call, so a row can be reused for
 * another level.
 */
using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Closet.Levels;

/// <summary>One row of the level list: its level, the items it needs and the reward it adds.</summary>
public sealed class ClosetLevelItem : Component
{
    public const string LevelFormat = "Lv.{0}";
    public const string BonusFormat = "+{0}%";
    public const string HiddenReward = "???";

    public ClosetInfo.TableParam? param;
    public GameObject? selectedIcon;
    public Text? levelText, countText, itemText;
    public GameObject? countEnable, countDisable, itemEnable, itemDisable;
    public Image? itemIcon;
    public SkinColor[] textColors = [];

    public ClosetLevelDetail.Icon? ShownIcon { get; private set; }

    public void Init(ClosetInfo.TableParam row, ClosetInfo.TableParam? beforeParam, ClosetInfo.TableParam? nextParam, int maxLevel, Texture2D?[] icons)
    {
        param = row;
        int now = SaveSystem.Instance?.SaveData?.UserData.ClosetLevel ?? 1;
        int l = row.level;
        // Reached levels and the next one show their count: at level 4, rows 1 to 5 do and row 6
        // does not.
        bool count = now >= l || l == now + 1;
        // The top level also opens its reward side, however far away it is.
        bool item = count || l == maxLevel;
        countEnable?.SetActive(count);
        countDisable?.SetActive(!count);
        itemEnable?.SetActive(item);
        itemDisable?.SetActive(!item);
        foreach (var c in textColors) c?.Change(now < l ? ColorTag.Deactive_main : ColorTag.Text_main);
        if (levelText != null) levelText.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, l);
        if (countText != null) countText.Value = row.count.ToString(CultureInfo.InvariantCulture);
        selectedIcon?.SetActive(l == now);
        var (text, icon) = Reward(row, beforeParam);
        // With a top level of 20 the reward reads ??? up to level 18, and appears at 19, when it
        // is the next one.
        if (l == maxLevel && now < maxLevel - 1 && text.Length > 0) text = HiddenReward;
        if (itemText != null) itemText.Value = text;
        ShownIcon = icon;
        if (itemIcon != null)
        {
            itemIcon.GameObject.SetActive(icon != null);
            // The enum's number is the index into icons; with no texture there, the image keeps
            // the one it had.
            if (icon is { } i && (int)i < icons.Length && icons[(int)i] is { } tex) itemIcon.Texture = tex;
        }
    }

    /// <summary>The first bonus that rises over the level before (coin, sync, experience), else the number of items granted.</summary>
    public static (string text, ClosetLevelDetail.Icon? icon) Reward(ClosetInfo.TableParam row, ClosetInfo.TableParam? before)
    {
        // Table bonuses are running totals, so a row shows the difference: 15 after 10 gives +5%.
        // Without a level before, the whole value counts.
        int coin = row.coinBonus - (before?.coinBonus ?? 0);
        int sync = row.syncBonus - (before?.syncBonus ?? 0);
        int exp = row.expBonus - (before?.expBonus ?? 0);
        // Only one bonus fits a row; if coin and sync both change, coin is shown.
        if (coin != 0) return (Bonus(coin), ClosetLevelDetail.Icon.Coin);
        if (sync != 0) return (Bonus(sync), ClosetLevelDetail.Icon.Sync);
        if (exp != 0) return (Bonus(exp), ClosetLevelDetail.Icon.Exp);
        int n = row.getType.Count;
        return n > 0 ? (n.ToString(CultureInfo.InvariantCulture), ClosetLevelDetail.Icon.Other) : ("", null);
    }

    private static string Bonus(int v) => string.Format(CultureInfo.InvariantCulture, BonusFormat, v);
}
