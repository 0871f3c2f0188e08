/*
 * Checks how the generators choose an outfit: which rule is drawn for base clothes and parts, what
 * happens when it cannot be carried out, and how fixed, worn, liked and pooled items affect the
 * result. Rig builds the tables with a small set of rules and weights, Wear and Fix set the
 * starting outfit, and Dress runs one generation. Most expectations are read from the returned ids
 * and from the Rule attached to them, which lists the rules in the order they were tried.
 */
using Kuon.Closet.Outfit;
using Kuon.Closet.Outfit.Generators;
using Kuon.Closet.Outfit.Likes;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.TestSupport;
using ClothRule = Kuon.Data.Master.CoordinateInfo.RuleCloth.Rule;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using PartsRule = Kuon.Data.Master.CoordinateInfo.RuleParts.Rule;
using Situation = Kuon.Home.CharaStateOkigae.Situation;
using SpecCommand = Kuon.Closet.Outfit.CoordinateBehaviour.SpecCommand;

namespace Kuon.Tests.Closet.Outfit.Generators;

public class DressingGeneratorTests
{
    private static readonly ClothesInfo.TableParam[] Items =
    [
        Wardrobe.Item(100, InnerType.Clothes), Wardrobe.Item(101, InnerType.Clothes), Wardrobe.Item(200, InnerType.HairStyle),
        Wardrobe.Item(201, InnerType.HairStyle), Wardrobe.Item(300, InnerType.eye), Wardrobe.Item(400, InnerType.OnHead), Wardrobe.Item(700, InnerType.Tattoos),
    ];

    /// <summary>
    /// A single rule with weight 1 leaves the draw no choice, so a test that replaces only one of
    /// the two sheets is not disturbed by the other.
    /// </summary>
    private static readonly (ClothRule, int[])[] RandomCloth = [(ClothRule.FullRandom, [1])];
    private static readonly (PartsRule, int[])[] RandomParts = [(PartsRule.FullRandom, [1])];

    private static OutfitRig Rig((ClothRule, int[])[]? cloth = null, (PartsRule, int[])[]? parts = null, ClothesInfo.TableParam[]? items = null)
    {
        var r = new OutfitRig(items ?? Items, [(1, 1)], [(0, 1)], likePoints: [10], clothRules: cloth ?? RandomCloth, partsRules: parts ?? RandomParts);
        // Rebuilds the item lists in possess-only mode before anything is generated.
        ClothesData.Instance.ReInitialize(true);
        return r;
    }

    /// <summary>
    /// Each call starts from a fresh GenerateRule, so the process lists hold only this run's tries.
    /// The worn outfit and the behaviour with its pools belong to the rig and carry over from call
    /// to call.
    /// </summary>
    private static CoordinateData Dress(OutfitRig r, OkigaeCombinaionData? likes = null, Situation situ = Situation.Dating) =>
        new OkigaeCoordinateGenerator(r.Worn, r.Behaviour, new CoordinateData.GenerateRule(), likes ?? new OkigaeCombinaionData()).Generate(situ);

    [Fact]
    public void Without_likes_the_like_rule_is_dropped_and_redrawn()
    {
        // FullRandom has weight 0, so the first draw must give Like. Once Like is removed,
        // FullRandom is the only rule left and has to be chosen even with that weight.
        using var r = Rig(cloth: [(ClothRule.Like, [1]), (ClothRule.FullRandom, [0])]);
        r.Wear(100, 200, 300);
        RandomGen.Seed(4);
        var coord = Dress(r);
        Assert.Equal([ClothRule.Like, ClothRule.FullRandom], coord.Rule!.RuleClothProcess);
        Assert.Equal(ClothRule.FullRandom, coord.Rule.RuleCloth);
        Assert.Contains(coord.ClothIdList, id => id is 100 or 101);
    }

    [Fact]
    public void A_liked_base_item_is_returned_though_it_was_pooled()
    {
        using var r = Rig(cloth: [(ClothRule.Like, [1])]);
        r.Wear(100, 200, 300);
        var likes = new OkigaeCombinaionData();
        // The liked outfit is stored under Situation.Easy, and the runs below ask for the same
        // situation.
        likes.CreateLikeData([new CoordinateData([101, 200, 300]) { Situation = Situation.Easy }]);
        r.Behaviour.AddClothPool(101);
        // Ten runs, because a single one could hit 101 by chance when only 100 and 101 are on
        // offer.
        for (int i = 0; i < 10; i++) Assert.Contains(101, Dress(r, likes, Situation.Easy).ClothIdList);
    }

    /// <summary>
    /// The weights are read at index level - 1. Level 1 gives 1 against 0 and level 3 gives 0
    /// against 1; level 40 lies past the three entries and uses the last. Level 2 weighs both rules
    /// equally, so its result would depend on chance.
    /// </summary>
    [Theory]
    [InlineData(1, ClothRule.FullRandom)]
    [InlineData(3, ClothRule.None)]
    [InlineData(40, ClothRule.None)]
    public void The_rule_weights_are_taken_at_the_level_the_last_one_beyond(int level, ClothRule expected)
    {
        using var r = Rig(cloth: [(ClothRule.FullRandom, [1, 1, 0]), (ClothRule.None, [0, 1, 1])]);
        r.Wear(100, 200, 300);
        r.Wardrobe.Records.Save.CharacterData.OkigaeData.Level = level;
        Assert.Equal(expected, Dress(r).Rule!.RuleCloth);
    }

    /// <summary>
    /// With weights 1 and 0 the first draw is Combination, which has no remembered combination to
    /// work with. Hair drops it and falls back to FullRandom, and the rule list it has shortened is
    /// the one the eyes redraw from.
    /// </summary>
    [Fact]
    public void Hair_combination_without_memory_is_removed_for_the_eyes_too()
    {
        using var r = Rig(parts: [(PartsRule.Combination, [1]), (PartsRule.FullRandom, [0])]);
        r.Wear(100, 200, 300);
        var rule = Dress(r).Rule!;
        Assert.Equal([PartsRule.Combination, PartsRule.FullRandom], rule.RuleHairProcess);
        // the eyes start from the same drawn rule but redraw only from what the hair left
        Assert.Equal([PartsRule.Combination, PartsRule.FullRandom], rule.RuleEyeProcess);
        Assert.Equal((PartsRule.FullRandom, PartsRule.FullRandom), (rule.RuleHair, rule.RuleEye));
    }

    /// <summary>
    /// Item 101 is also available, so keeping 100 is the effect of the fixed slot and not of a lack
    /// of choice.
    /// </summary>
    [Fact]
    public void A_fixed_base_item_is_kept_with_rule_none_and_fix()
    {
        using var r = Rig();
        r.Wear(100, 200, 300).Fix(InnerType.Clothes);
        var coord = Dress(r);
        Assert.Contains(100, coord.ClothIdList);
        Assert.DoesNotContain(101, coord.ClothIdList);
        Assert.Equal((ClothRule.None, "Fix"), (coord.Rule!.RuleCloth, coord.Rule.RuleClothParam));
    }

    [Fact]
    public void A_base_item_equal_to_the_worn_one_is_redrawn_once()
    {
        // Without 101 the worn 100 is the only base item, so the redraw must give it again. The
        // count of one shows that the second result is accepted and the search ends.
        using var r = Rig(items: Items.Where(i => i.id != 101).ToArray());
        r.Wear(100, 200, 300);
        using var log = new LogCapture();
        Assert.Contains(100, Dress(r).ClothIdList);
        Assert.Equal(1, log.Count("[Coord] 衣装同じのため、再チャレンジ"));
    }

    [Fact]
    public void An_accessory_change_equal_to_the_worn_one_clears_its_pool_and_tries_once_more()
    {
        using var r = Rig();
        r.Wear(100, 200, 300, 400);
        // Puts the worn items into the pools, so the OnHead pool is filled beforehand and HasPool
        // at the end can show that it was cleared. As 400 is the only OnHead item, the second try
        // cannot find another one either.
        r.Behaviour.AddPool(r.Worn);
        using var log = new LogCapture();
        var gen = new OkigaeSpecifiedCoordinateGenerator(r.Worn, new CoordinateData.GenerateRule(), r.Behaviour, new OkigaeCombinaionData());
        gen.Generate(InnerType.OnHead, SpecCommand.Modify, Situation.Dating);
        Assert.Equal(1, log.Count("[Coord] 同じIDなのでプールOnHeadクリアして再チャレンジ 400"));
        Assert.False(r.Behaviour.HasPool(InnerType.OnHead));
    }

    /// <summary>
    /// The rule None stops new accessories from being drawn, so 700 stays out, while 400 is carried
    /// over because its slot is fixed.
    /// </summary>
    [Fact]
    public void The_no_accessory_rule_still_keeps_the_fixed_accessories()
    {
        using var r = Rig(parts: [(PartsRule.None, [1])]);
        r.Wear(100, 200, 300, 400).Fix(InnerType.OnHead);
        var coord = Dress(r);
        Assert.Contains(400, coord.ClothIdList);
        Assert.DoesNotContain(700, coord.ClothIdList);
        Assert.Equal(PartsRule.None, coord.Rule!.RuleAcce);
    }

    /// <summary>
    /// Empty sheets leave nothing to draw from, so the rule falls back to FullRandom and the log
    /// says so.
    /// </summary>
    [Fact]
    public void Empty_rule_sheets_draw_at_random()
    {
        using var r = Rig(cloth: [], parts: []);
        r.Wear(100, 200, 300);
        using var log = new LogCapture();
        var coord = Dress(r);
        Assert.Equal(ClothRule.FullRandom, coord.Rule!.RuleCloth);
        Assert.True(log.Any("RuleClothの行がないためFullRandomとします"));
    }

    /// <summary>
    /// Each run gets its own rig, since pools and save left from the first would change the second.
    /// The seed is set after the rig is ready, so numbers drawn during set-up do not count. Thirty
    /// outfits with three equally weighted rules make a chance match unlikely.
    /// </summary>
    [Fact]
    public void The_same_seed_dresses_the_same_way()
    {
        string Run()
        {
            using var r = Rig(parts: [(PartsRule.FullRandom, [1]), (PartsRule.None, [1]), (PartsRule.SameColor, [1])]);
            r.Wear(100, 200, 300);
            RandomGen.Seed(42);
            return string.Join(";", Enumerable.Range(0, 30).Select(_ => Dress(r)).Select(c => $"{string.Join(",", c.ClothIdList)}/{c.Rule!.RuleAcce}"));
        }
        Assert.Equal(Run(), Run());
    }
}
