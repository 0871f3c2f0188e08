/*
 * Fills the level panel's texts from the save data and the catalogue. Init stores the catalogue
 * and draws once; nothing here listens for changes, so UpdateUI must be called again after clothes
 * or level change. It takes its percentages from BonusSums and the missing items from
 * MissingCount.
 */
using System.Globalization;
using Kuon.Data.Save;
using Kuon.Engine.UI;

namespace Kuon.Closet;

/// <summary>The closet's level panel: the level, the items still missing and the bonuses of what is worn now.</summary>
public partial class ClosetLevel
{
    public const string LevelTextFormat = "Lv.{0}";
    public const string BonusTextFormat = "+{0}%";

    public ClosetParserBase? parser;
    public ClosetCharacter? character;
    public Text? levelText, levelLastCountText, coinBonusText, syncBonusText, expBonusText;

    public void Init(ClosetParserBase catalogue)
    {
        parser = catalogue;
        UpdateUI();
    }

    /// <summary>The level row's bonuses plus those of every item worn now, saved or not; ids without a row add nothing.</summary>
    public (int coin, int sync, int exp) BonusSums()
    {
        if (parser == null) return (0, 0, 0);
        int level = SaveSystem.Instance?.SaveData?.UserData.ClosetLevel ?? 1;
        var row = parser.GetClosetLevelInfo(level);
        // A level without a row contributes zeros, so the worn items still count.
        int coin = row?.coinBonus ?? 0, sync = row?.syncBonus ?? 0, exp = row?.expBonus ?? 0;
        foreach (var id in character?.GetClothIds() ?? [])
        {
            if (parser.GetCloth(id) is not { } cloth) continue;
            // Plain addition without a cap: a row with coin 5 and two items with 2 and 3 give 10,
            // shown as "+10%".
            coin += cloth.coinBonus; sync += cloth.syncBonus; exp += cloth.expBonus;
        }
        return (coin, sync, exp);
    }

    public void UpdateUI()
    {
        // Without a save the panel shows level 1, the same fallback BonusSums uses; keep both
        // alike.
        int level = SaveSystem.Instance?.SaveData?.UserData.ClosetLevel ?? 1;
        if (levelText != null) levelText.Value = string.Format(CultureInfo.InvariantCulture, LevelTextFormat, level);
        // The level needs no catalogue and is already written; the remaining texts keep their old
        // values until Init has supplied one.
        if (parser == null) return;
        if (levelLastCountText != null) levelLastCountText.Value = MissingCount(parser, level).ToString(CultureInfo.InvariantCulture);
        var (coin, sync, exp) = BonusSums();
        if (coinBonusText != null) coinBonusText.Value = Bonus(coin);
        if (syncBonusText != null) syncBonusText.Value = Bonus(sync);
        if (expBonusText != null) expBonusText.Value = Bonus(exp);
    }

    private static string Bonus(int v) => string.Format(CultureInfo.InvariantCulture, BonusTextFormat, v);
}
