/*
 * Checks how the number of items she has raises UserData.ClosetLevel, what each level grants, and
 * how LevelUpItem shows the rewards. The tests write small level tables with Levels, hand them to
 * a ShopRig whose parser is not yet built, and attach any text they want to read before building.
 * Building and initialising then compares the items with the table. Levels are granted one per
 * dialog: hiding the dialog lets the next level follow. The reward view can also be filled
 * directly with UpdateItemIcon for any level, without reaching it.
 */
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Engine.UI;
using Kuon.Shop;
using static Kuon.Tests.Shop.ShopRig;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Shop;

public sealed class ShopClosetLevelTests
{
    /// <summary>Levels 1 to <paramref name="max"/>, each needing <paramref name="step"/> more items, with the rewards given by level.</summary>
    private static ClosetInfo Levels(int max, int step, Dictionary<int, (Kind, int)[]>? rewards = null) =>
        Levels(Enumerable.Range(0, max).Select(i => i * step).ToArray(), rewards);

    /// <summary>Level i + 1 needs counts[i] items.</summary>
    private static ClosetInfo Levels(int[] counts, Dictionary<int, (Kind, int)[]>? rewards = null) => new()
    {
        TableSheet = new ClosetInfo.Table
        {
            Param = Enumerable.Range(1, counts.Length).Select(l => new ClosetInfo.TableParam
            {
                level = l, count = counts[l - 1],
                getType = rewards?.GetValueOrDefault(l)?.Select(r => r.Item1).ToList() ?? [],
                getId = rewards?.GetValueOrDefault(l)?.Select(r => r.Item2).ToList() ?? [],
            }).ToList(),
        },
    };

    /// <summary>
    /// The parser is left unbuilt, so each test must call BuildParser, or Parser.Build followed by
    /// Level.Init, before it reads levels. Labels to be checked are assigned before that.
    /// </summary>
    private static ShopRig Rig(ClosetInfo levels, params ProductInfo.TableParam[] products) => new(products, levels, build: false);

    /// <summary>
    /// Searches inactive objects too, so the view is found whether or not the dialog is showing.
    /// </summary>
    private static LevelUpItem View(ShopRig rig) => rig.LevelDialog.GetComponentInChildren<LevelUpItem>(includeInactive: true)!;

    [Fact]
    public void TheDefaultVoiceAndTheGivenClothesDoNotCount()
    {
        // 37 usable clothes + 1 free skin + 2 functions = 40 items, of which 30000 and 11340 do not count
        var clothes = Enumerable.Range(0, 36).Select(i => (20000 + i, CType.Clothes, false, false)).Append((11340, CType.Clothes, false, false)).ToList();
        // Levels(2, 40) gives the counts 0 and 40, so level 2 needs 40 items.
        using var rig = new ShopRig([], Levels(2, 40), build: false, setup: s =>
        {
            foreach (var f in new[] { 30000, 30010 }) s.ProductData.AddItemUnlockKey(Kind.Function, f);
            s.ProductData.AddItemUnlockKey(Kind.Clothes, 11340);
        });
        rig.Parser.Build(Clothes(clothes), rig.Products, Functions(), Motions(), rig.Levels);
        // Init writes the number of missing items into this label, so the label is lent before the
        // call.
        rig.Level.levelLastCountText = rig.LevelDialog.levelText;
        rig.Level.Init(rig.Parser);
        // The parser's total is 40, exactly what level 2 needs, but the two uncounted items leave
        // 38. Hence 40 - 38 = 2 are missing and the level stays at 1; counting either of them
        // would change the text.
        Assert.Equal(40, rig.Parser.GetItemsCount());
        Assert.Equal("2", rig.LevelDialog.levelText!.Value);
        Assert.Equal(1, rig.Save.UserData.ClosetLevel);
    }

    [Fact]
    public void APurchaseThatCompletesTwoLevelsShowsTwoDialogsInTurn()
    {
        // the free skin counts already; the two clothes make 3 items, each granted skin one more
        using var rig = Rig(Levels([0, 2, 3, 6], new() { [2] = [(Kind.Skin, 20010)], [3] = [(Kind.Skin, 20020)] }), P(1, Category.Set, contents: [C(11020), C(12010)]));
        // The third field is true for both clothes, unlike in the test above, and they do not
        // count until bought: only the free skin does, 1 item against the 2 that level 2 needs.
        rig.Parser.Build(Clothes([(11020, CType.Clothes, true, false), (12010, CType.HairStyle, true, false)]), rig.Products, Functions(), Motions(), rig.Levels);
        rig.Purchase.Init(rig.Parser);
        rig.Level.Init(rig.Parser);
        Assert.Equal(1, rig.Save.UserData.ClosetLevel);
        rig.Coins = 100;
        rig.Open(1);
        rig.Purchase.OnConsumeCoin();
        // Paying alone does not raise the level; the check follows once the purchase dialog has
        // been answered.
        Assert.Equal(1, rig.Save.UserData.ClosetLevel);
        rig.AnswerDialog();
        Assert.Equal(2, rig.Save.UserData.ClosetLevel);
        Assert.True(rig.LevelDialog.IsOpen);
        Assert.Equal("Lv.2", rig.LevelDialog.levelText!.Value);
        Assert.True(rig.Save.ProductData.HasItemUnlockKey(Kind.Skin, 20010));
        // The 3 items after the purchase already satisfy level 3, yet its reward must wait until
        // the dialog of level 2 is hidden.
        Assert.False(rig.Save.ProductData.HasItemUnlockKey(Kind.Skin, 20020));
        rig.LevelDialog.Hide();
        Assert.Equal(3, rig.Save.UserData.ClosetLevel);
        Assert.True(rig.LevelDialog.IsOpen);
        Assert.True(rig.Save.ProductData.HasItemUnlockKey(Kind.Skin, 20020));
        // 5 items now, level 4 needs 6
        rig.LevelDialog.Hide();
        Assert.Equal(3, rig.Save.UserData.ClosetLevel);
        Assert.False(rig.LevelDialog.IsOpen);
    }

    /// <summary>
    /// The names count up in steps of ten ids: 50030 is number 1 and 50060 is number 4. 50010 is a
    /// function too but no letter, so it is unlocked without adding a flag.
    /// </summary>
    [Theory]
    [InlineData(50030, 1, "開発手記1")]
    [InlineData(50060, 1, "開発手記4")]
    [InlineData(50010, 0, null)]
    public void ALetterRewardAddsALetterToOpen(int letter, int newFlags, string? name)
    {
        // A step of 0 makes each level need 0 items, so building the parser is enough to level up
        // and grant the reward.
        using var rig = Rig(Levels(4, 0, new() { [2] = [(Kind.Function, letter)] }));
        // Counted before BuildParser, because that call grants the reward and adds the flag.
        int flags = rig.Save.LetterOpenedFlagList.Count;
        rig.BuildParser();
        Assert.True(rig.Save.UserData.ClosetLevel >= 2);
        Assert.Equal(flags + newFlags, rig.Save.LetterOpenedFlagList.Count);
        // Only the flags added since are checked; false means the new letter has not been opened.
        Assert.All(rig.Save.LetterOpenedFlagList.Skip(flags), f => Assert.False(f));
        Assert.True(rig.Save.ProductData.HasItemUnlockKey(Kind.Function, letter));
        if (name == null) return;
        var view = View(rig);
        view.UpdateItemIcon(rig.Parser, 2);
        Assert.Equal(name, view.itemName!.Value);
        Assert.True(view.letterIconLarge!.ActiveSelf);
    }

    [Fact]
    public void ClothesRewardsAreNamedAndShownAsIcons()
    {
        // Level 3 rewards an id that the clothes table lacks, to be reached after the dialog of
        // level 2.
        using var rig = Rig(Levels(4, 0, new() { [2] = [C(11010), C(12010)], [3] = [C(99999)] }));
        rig.BuildParser();
        var view = View(rig);
        view.UpdateItemIcon(rig.Parser, 2);
        Assert.Equal("服11010，服12010", view.itemName!.Value);
        Assert.Equal(2, view.Icons.Count);
        // a reward the clothes table lacks: warned, the level granted all the same
        view.UpdateItemIcon(rig.Parser, 3);
        Assert.True(rig.Log.Any("99999" + LevelUpItem.MissingSuffix));
        // Level 3 is granted only once this dialog is hidden; the view above was filled directly
        // and granted nothing.
        rig.LevelDialog.Hide();
        Assert.True(rig.Save.UserData.ClosetLevel >= 3);
        // The key is stored by id, so a reward without a row in the table is still recorded.
        Assert.True(rig.Save.ProductData.HasItemUnlockKey(Kind.Clothes, 99999));
    }

    [Fact]
    public void AtTheLastLevelNothingIsMissingAndThePersonalityRewardShows()
    {
        using var rig = Rig(Levels(11, 0));
        // Starting at the table's last level leaves no further level to grant, so the missing
        // count must read 0.
        rig.Save.UserData.ClosetLevel = 11;
        rig.Level.levelText = rig.LevelDialog.levelText;
        var missing = rig.Purchase.title;
        // The purchase title is borrowed as the label for the missing count, since the dialog's
        // text already serves as the level label. Both are set before BuildParser fills them.
        rig.Level.levelLastCountText = missing;
        rig.BuildParser();
        Assert.Equal("Lv.11", rig.Level.levelText!.Value);
        Assert.Equal("0", missing!.Value);
        var view = View(rig);
        view.UpdateItemIcon(rig.Parser, 11);
        Assert.Equal(LevelUpItem.corectLvAddPersonalOption, view.corectLvOptionText!.Value);
        // Spelled out besides the constant, so a change to the constant's wording is noticed as
        // well.
        Assert.Equal("※「クローゼット」の「性格」タブから確認できます。", view.corectLvOptionText.Value);
        Assert.Equal("-kuon- [master data]ver.", view.itemNameLvMax!.Value);
        Assert.True(view.voiceIcon!.ActiveSelf);
        Assert.False(view.itemParent!.GameObject.ActiveSelf);
        // The same view is filled again, from level 11 to level 10: the parts for the last level
        // must be switched off, not just the icon for level 10 switched on.
        view.UpdateItemIcon(rig.Parser, 10);
        Assert.True(view.lvTenIcon!.ActiveSelf);
        Assert.False(view.itemParentLvMax!.ActiveSelf);
    }

    /// <summary>
    /// The pack's own level table: every level reached on the way, but the tenth and the last (their views show a
    /// fixed reward), names what it gives, clothes with their icons or a letter, with nothing missing.
    /// </summary>
    [Fact]
    public void EveryLevelOfThePackNamesWhatItGives()
    {
        using var rig = Rig(MasterDataLoader.Load<ClosetInfo>(ShopParser.ClosetLevelAssetPath)!);
        rig.Parser.Build(MasterDataLoader.Load<ClothesInfo>(ShopParser.ClothesAssetPath), rig.Products, MasterDataLoader.Load<FunctionInfo>(ShopParser.FuncAssetPath),
            MasterDataLoader.Load<MotionInfo>(ShopParser.MotionAssetPath), rig.Levels);
        var view = View(rig);
        int max = rig.Parser.GetClosetLevelMax();
        // Makes sure that the loop below passes level 10 and that the level it skips is not also
        // the last.
        Assert.True(max > LevelUpItem.corectLv10);
        for (int lv = 2; lv < max; lv++)
        {
            if (lv == LevelUpItem.corectLv10) continue;
            var row = rig.Parser.GetClosetLevelInfo(lv)!;
            view.UpdateItemIcon(rig.Parser, lv);
            Assert.False(rig.Log.Any(LevelUpItem.NoRewardsWarning), $"level {lv} gives nothing");
            Assert.False(rig.Log.Any(LevelUpItem.MissingSuffix), $"a reward of level {lv} is missing from its table");
            Assert.NotEqual("", view.itemName!.Value);
            // Counts each reward that is not a function, whatever its kind, and each needs its own
            // icon. A row with two clothes expects 2 icons and no letter; a row with one function
            // expects 0 icons and the letter.
            int clothes = row.getType.Count(t => t != Kind.Function);
            Assert.Equal(clothes, view.Icons.Count);
            Assert.All(view.Icons, icon => Assert.NotNull(icon.GetComponent<Image>()!.Texture));
            Assert.Equal(clothes == 0, view.letterIconLarge!.ActiveSelf);
        }
    }
}
