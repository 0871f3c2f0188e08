using System.Globalization;
using Kuon.Closet;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Shop;

/// <summary>
/// The shop's closet level: raises the level when the held items complete it, grants its rewards with one save
/// and announces each new level in its own dialog, one after the other.
/// </summary>
public sealed class ShopClosetLevel : Component
{
    public const string LevelTextFormat = "Lv.{0}";
    /// <summary>The first letter: granted without a letter to open.</summary>
    public const int FirstLetterId = 50010;

    public ShopParser? parser;
    public Text? levelText, levelLastCountText;
    public ShopLevelUpDialog? levelUpDialog;
    /// <summary>Raised after a level-up has been granted, for the views that show the level.</summary>
    public UIEvent onLevelUp = new();

    private static Kuon.Data.Records.SaveData? Save => SaveSystem.Instance?.SaveData;

    public void Init(ShopParser catalogue)
    {
        parser = catalogue;
        if (levelUpDialog != null) levelUpDialog.parser = catalogue;
        CheckLevelUp();
        UpdateUI();
    }

    public void CheckUpdate()
    {
        CheckLevelUp();
        UpdateUI();
    }

    public void CheckLevelUp()
    {
        var save = Save;
        if (parser == null || save == null) return;
        // the open dialog's close checks again, so levels rise one dialog at a time
        if (levelUpDialog is { IsOpen: true }) return;
        var next = parser.GetClosetLevelInfo(save.UserData.ClosetLevel + 1);
        if (next == null) return;
        if (ClosetLevel.RawMissingCount(parser, next.count) <= 0) LevelUp();
    }

    public void UpdateUI()
    {
        var save = Save;
        if (save == null) return;
        int level = save.UserData.ClosetLevel;
        if (levelText != null) levelText.Value = string.Format(CultureInfo.InvariantCulture, LevelTextFormat, level);
        if (levelLastCountText != null && parser != null)
            levelLastCountText.Value = ClosetLevel.MissingCount(parser, level).ToString(CultureInfo.InvariantCulture);
    }

    public void LevelUp()
    {
        var save = Save;
        if (parser == null || save == null) return;
        save.UserData.ClosetLevel += 1;
        var row = parser.GetClosetLevelInfo(save.UserData.ClosetLevel);
        int count = row == null ? 0 : Math.Min(row.getType.Count, row.getId.Count);
        for (int i = 0; i < count; i++)
        {
            save.ProductData.AddItemUnlockKey(row!.getType[i], row.getId[i]);
            if (row.getType[i] == Kind.Function && row.getId[i] != FirstLetterId && LevelUpItem.LetterCheck(parser, row, i))
                save.LetterOpenedFlagList.Add(false);
        }
        SaveSystem.Instance?.Save();
        levelUpDialog?.Show(CheckUpdate);
        onLevelUp.Invoke();
        parser.Reset();
    }
}
