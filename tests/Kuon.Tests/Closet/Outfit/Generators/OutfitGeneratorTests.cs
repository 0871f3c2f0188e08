/*
 * Checks the random, category, preset, memorial and specified-slot outfit generators against a
 * small wardrobe. A test builds an OutfitRig, dresses it with Wear, locks slots with Fix, and
 * hands the rig's Worn and Behaviour to a generator. The rig must come first, because item slots
 * are looked up in the tables it loads. Draws come from the shared RandomGen, which is seeded or
 * scripted where the result depends on chance. Where the order of ids matters the arrays are
 * compared as they are; elsewhere they are sorted first.
 */
using Kuon.Closet.Outfit;
using Kuon.Closet.Outfit.Generators;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Util;
using Color = Kuon.Data.Master.ClothesInfo.Parameter.Color;
using Genre = Kuon.Data.Master.ClothesInfo.Parameter.Genre;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using RandomRule = Kuon.Data.Master.CoordinateInfo.RandomRule.Rule;
using Season = Kuon.Data.Master.ClothesInfo.Parameter.Season;
using SpecCommand = Kuon.Closet.Outfit.CoordinateBehaviour.SpecCommand;

namespace Kuon.Tests.Closet.Outfit.Generators;

public class OutfitGeneratorTests
{
    /// <summary>
    /// Wardrobe.Item takes genre before colour, while this helper takes colour first because more
    /// of the tests set it.
    /// </summary>
    private static ClothesInfo.TableParam I(int id, InnerType slot, Color[]? color = null, Genre[]? genre = null, Season[]? season = null) =>
        Wardrobe.Item(id, slot, genre, color, season);

    // two of each base slot, one of each accessory slot
    private static readonly ClothesInfo.TableParam[] Items =
    [
        I(100, InnerType.Clothes), I(101, InnerType.Clothes), I(200, InnerType.HairStyle), I(201, InnerType.HairStyle),
        I(300, InnerType.eye), I(301, InnerType.eye), I(400, InnerType.OnHead), I(500, InnerType.ear),
        I(700, InnerType.Tattoos), I(800, InnerType.neck), I(900, InnerType.arm),
    ];

    /// <summary>
    /// Each call brings a new GenerateRule, so accessory counts written into it by one generation
    /// do not reach the next.
    /// </summary>
    private static RandomCoordinateGenerator Random(OutfitRig r) => new(r.Worn, new CoordinateData.GenerateRule(), r.Behaviour);

    /// <summary>
    /// The worn clothes are 100. A drawn 101 is removed and 100 goes to the end; with no clothes
    /// drawn, 100 is simply added. When 100 itself was drawn it is still taken out and appended, so
    /// 100, 200 becomes 200, 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { 101, 200, 300 }, new[] { 200, 300, 100 }, "固定部位により入れ替え: 101<-100")]
    [InlineData(new[] { 200, 300 }, new[] { 200, 300, 100 }, "固定部位追加Clothes: 100")]
    [InlineData(new[] { 100, 200 }, new[] { 200, 100 }, "固定部位により入れ替え: 100<-100")]
    public void A_fixed_slot_puts_the_worn_item_last_in_place_of_the_drawn_one_or_adds_it(int[] drawn, int[] expected, string line)
    {
        using var r = new OutfitRig(Items);
        r.Wear(100, 201).Fix(InnerType.Clothes, InnerType.ear);
        using var log = new LogCapture();
        Assert.Equal(expected, Random(r).ApplyFixParts(drawn, r.Fixed));
        Assert.True(log.Any(line), string.Join("\n", log.All));
        // The ear slot is fixed but empty: it is counted in this line, yet it adds no id to the
        // result.
        Assert.True(log.Any("固定部位: 2個 (Clothes,ear)"));
    }

    [Fact]
    public void With_the_clothes_fixed_every_generator_keeps_the_worn_clothes()
    {
        // Both the preset and the memorial outfit hold clothes 101, so 100 can come into their
        // results only through the fixed slot.
        var preset = new CoordinateData([101, 200]) { CoordName = "p" };
        var memorial = new CoordinateData([101, 200, 300]) { MemorialDate = 214 };
        using var r = new OutfitRig(Items, [(1, 1)], [(1, 1)], presets: [preset], memorials: [memorial]);
        r.Wear(100, 200, 300).Fix(InnerType.Clothes);
        RandomGen.Seed(5);
        for (int i = 0; i < 30; i++)
        {
            var outfits = new[]
            {
                Random(r).Generate(), new CategoryCoordinateGenerator(r.Worn, r.Behaviour).Generate(CategoryCoordinateGenerator.Category.Color, -1)!,
                new PresetCoordinateGenerator(r.Worn, r.Behaviour).Generate(-1), new MemorialCoordinateGenerator(r.Worn, r.Behaviour).Generate(214),
            };
            // Comparing with a one-element list also catches an outfit that holds both the drawn
            // and the worn clothes.
            foreach (var o in outfits) Assert.Equal([100], o.ClothIdList.Where(id => OutfitRig.SlotOf(id) == InnerType.Clothes));
        }
    }

    /// <summary>
    /// OnHead and ear are the rig's two base accessory slots, so fixing both leaves nothing to draw
    /// from although the tables ask for two accessories. The worn 500 is kept, and the empty OnHead
    /// slot adds nothing.
    /// </summary>
    [Fact]
    public void With_every_accessory_slot_fixed_no_base_accessory_is_drawn_and_the_worn_ones_stay()
    {
        using var r = new OutfitRig(Items, [(2, 1)], [(0, 1)]);
        r.Wear(100, 200, 300, 500).Fix(InnerType.OnHead, InnerType.ear);
        using var log = new LogCapture();
        var ids = Random(r).SelectAccesory(null, "", -1, -1);
        Assert.Equal([500], ids);
        Assert.True(log.Any("全て固定されているため基本アクセサリ変更しない"));
    }

    /// <summary>
    /// The other accessories are capped by the total, so 5 becomes 3, and the base accessories get
    /// the rest, 3 - 3 = 0. The rig has three other slots with one item each, which makes the
    /// outcome certain without a seed.
    /// </summary>
    [Fact]
    public void Total_three_and_other_five_give_three_other_accessories_and_no_base_one()
    {
        using var r = new OutfitRig(Items, [(3, 1)], [(5, 1)]);
        r.Wear(100, 200, 300);
        var gen = Random(r);
        var coord = gen.Generate();
        Assert.Equal([700, 800, 900], coord.ClothIdList.Where(id => id >= 700).Order());
        Assert.DoesNotContain(coord.ClothIdList, id => id is 400 or 500);
        // The rule holds the counts after capping, not the 5 read from the table.
        Assert.Equal((0, 3), (gen.Rule.BaseAcceNum, gen.Rule.OtherAcceNum));
        Assert.Equal((RandomRule.FullRandom, ""), (coord.Rule!.Rule, coord.Rule.RuleParam));
    }

    /// <summary>
    /// Two base accessory slots with one item each are used up after two draws, and the remaining
    /// three requests are dropped instead of repeating a slot. Which slot comes first is left to
    /// chance, hence the sort.
    /// </summary>
    [Fact]
    public void More_accessories_asked_than_slots_end_early_each_slot_used_once()
    {
        using var r = new OutfitRig(Items);
        r.Wear(100, 200, 300);
        using var log = new LogCapture();
        var ids = Random(r).SelectBaseAccessory(null, "", 5);
        Assert.Equal([400, 500], ids.Order());
        Assert.True(log.Any("2個目で選択可能部位がなくなりました"));
    }

    /// <summary>
    /// The expected values are half of the weight plus the slot's share of the total weight by
    /// candidate count, rounded down. For weights 10 and 30 with 3 and 1 candidates, the shares of
    /// 40 are 30 and 10, so both become 20. Without candidates the share is 0 and 10 becomes 5. In
    /// the last case the shares are 1, 1 and 2, so 0 + 1 halves to 0 and 3 + 2 to 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 30 }, new[] { 3, 1 }, new[] { 20, 20 })]
    [InlineData(new[] { 10, 10 }, new[] { 0, 0 }, new[] { 5, 5 })]
    [InlineData(new[] { 1, 0, 3 }, new[] { 1, 1, 2 }, new[] { 1, 0, 2 })]
    public void Tuning_leans_the_slot_weights_towards_slots_with_many_candidates(int[] weights, int[] counts, int[] expected)
    {
        var slots = new List<InnerType> { InnerType.OnHead, InnerType.ear, InnerType.neck }.Take(weights.Length).ToList();
        // The candidate ids are mere fillers; the length of each list is what counts.
        var dict = slots.Select((s, i) => (s, i)).ToDictionary(p => p.s, p => Enumerable.Range(0, counts[p.i]).ToList());
        Assert.Equal(expected, RandomCoordinateGenerator.TuneAcceProbArray(weights, slots, dict));
    }

    [Fact]
    public void A_red_outfit_takes_the_red_item_seventy_times_in_a_hundred_and_nothing_of_another_colour()
    {
        // Item 101 fits all colours and takes the share that the red item leaves, while 102 must
        // be filtered out before the draw.
        using var r = new OutfitRig([I(100, InnerType.Clothes, [Color.Red]), I(101, InnerType.Clothes, [Color.All]), I(102, InnerType.Clothes, [Color.Blue])]);
        RandomGen.Seed(11);
        int red = 0;
        for (int i = 0; i < 10_000; i++)
        {
            var coord = new CategoryCoordinateGenerator(r.Worn, r.Behaviour).Generate(CategoryCoordinateGenerator.Category.Color, (int)Color.Red)!;
            Assert.DoesNotContain(102, coord.ClothIdList);
            if (coord.ClothIdList.Contains(100)) red++;
            if (i == 0) Assert.Equal((RandomRule.Category_Color, "Red"), (coord.Rule!.Rule, coord.Rule.RuleParam));
        }
        // A chance of 70 in 100 gives 7,000 on average with a standard deviation of about 46, so
        // the margin of 200 is more than four deviations wide.
        Assert.InRange(red, 6800, 7200);
    }

    /// <summary>
    /// The bounds are inclusive enum values: 13 genres, 4 seasons and 14 colours. Passing -1 makes
    /// the generator draw the value itself, and 600 draws make it very unlikely that one of 14
    /// evenly drawn values is missed.
    /// </summary>
    [Theory]
    [InlineData(CategoryCoordinateGenerator.Category.Genre, 2, 14, RandomRule.Category_Genre)]
    [InlineData(CategoryCoordinateGenerator.Category.Season, 2, 5, RandomRule.Category_Season)]
    [InlineData(CategoryCoordinateGenerator.Category.Color, 2, 15, RandomRule.Category_Color)]
    public void A_drawn_category_value_covers_its_range_and_nothing_else(CategoryCoordinateGenerator.Category category, int low, int high, RandomRule rule)
    {
        using var r = new OutfitRig(Items);
        RandomGen.Seed(3);
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            var coord = new CategoryCoordinateGenerator(r.Worn, r.Behaviour).Generate(category, -1)!;
            Assert.Equal(rule, coord.Rule!.Rule);
            seen.Add(coord.Rule.RuleParam);
        }
        var names = Enumerable.Range(low, high - low + 1).Select(v => category switch
        {
            CategoryCoordinateGenerator.Category.Genre => ((Genre)v).ToString(),
            CategoryCoordinateGenerator.Category.Season => ((Season)v).ToString(),
            _ => ((Color)v).ToString(),
        });
        // Comparing the whole sets fails both for a value that is never drawn and for one outside
        // the range.
        Assert.Equal(names.Order(), seen.Order());
    }

    [Fact]
    public void Another_category_gives_no_outfit()
    {
        using var r = new OutfitRig(Items);
        // Null is the answer to an unknown category, which is why callers with a known one assert
        // non-null with an exclamation mark.
        Assert.Null(new CategoryCoordinateGenerator(r.Worn, r.Behaviour).Generate((CategoryCoordinateGenerator.Category)3, -1));
    }

    /// <summary>
    /// Both presets carry hair 200, so the 201 at the end can only be the worn, fixed hair. Forty
    /// draws are enough for both presets to turn up, and the rule parameter tells which one was
    /// taken.
    /// </summary>
    [Fact]
    public void A_preset_drawn_at_random_gets_the_fixed_hair_at_the_end()
    {
        var presets = new[] { new CoordinateData([100, 200, 300]) { CoordName = "a" }, new CoordinateData([101, 200, 301]) { CoordName = "b" } };
        using var r = new OutfitRig(Items, presets: presets);
        r.Wear(100, 201, 300).Fix(InnerType.HairStyle);
        RandomGen.Seed(8);
        var names = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            var coord = new PresetCoordinateGenerator(r.Worn, r.Behaviour).Generate(-1);
            Assert.Equal(201, coord.ClothIdList[^1]);
            Assert.Equal(RandomRule.Preset, coord.Rule!.Rule);
            names.Add(coord.Rule.RuleParam);
        }
        Assert.Equal(["a", "b"], names.Order());
    }

    [Fact]
    public void Without_presets_a_random_outfit_is_given_and_logged()
    {
        // An empty list registers a preset file with no entries; leaving the argument out would
        // register no file.
        using var r = new OutfitRig(Items, presets: []);
        r.Wear(100, 200, 300);
        using var log = new LogCapture();
        var coord = new PresetCoordinateGenerator(r.Worn, r.Behaviour).Generate(-1);
        Assert.Equal(RandomRule.FullRandom, coord.Rule!.Rule);
        // The rig's default tables ask for no accessories, so the random outfit is clothes, hair
        // and eyes.
        Assert.Equal(3, coord.ClothIdList.Length);
        Assert.True(log.Any("プリセット衣装がないためランダムにします"));
    }

    /// <summary>
    /// The only record is for 1225 and the day asked for is 214, so the worn ids come back. The
    /// rule parameter pads the day to four digits, as 0214.
    /// </summary>
    [Fact]
    public void A_memorial_day_without_records_gives_the_worn_outfit()
    {
        using var r = new OutfitRig(Items, memorials: [new CoordinateData([101, 200, 300]) { MemorialDate = 1225 }]);
        r.Wear(100, 201, 301);
        var coord = new MemorialCoordinateGenerator(r.Worn, r.Behaviour).Generate(214);
        Assert.Equal([100, 201, 301], coord.ClothIdList.Order());
        Assert.Equal((RandomRule.Memorial, "0214"), (coord.Rule!.Rule, coord.Rule.RuleParam));
    }

    /// <summary>
    /// The record has red clothes and nothing else. The red eyes 301 are chosen over the blue 300
    /// even though 300 is worn, which shows that the match follows the record's clothes and not the
    /// present outfit. Hair 200 is the sole candidate.
    /// </summary>
    [Fact]
    public void A_memorial_record_lacking_hair_and_eyes_gets_them_drawn_in_matching_its_clothes()
    {
        var items = new[]
        {
            I(100, InnerType.Clothes, [Color.Red]), I(200, InnerType.HairStyle), I(300, InnerType.eye, [Color.Blue]), I(301, InnerType.eye, [Color.Red]),
        };
        using var r = new OutfitRig(items, memorials: [new CoordinateData([100]) { MemorialDate = 214 }]);
        r.Wear(100, 200, 300);
        RandomGen.Seed(1);
        var coord = new MemorialCoordinateGenerator(r.Worn, r.Behaviour).Generate(214);
        Assert.Equal([100, 200, 301], coord.ClothIdList.Order());
    }

    [Fact]
    public void Modify_over_two_candidates_one_worn_gives_the_other_even_after_many_equal_draws()
    {
        using var r = new OutfitRig(Items);
        r.Wear(100, 200, 300);
        var gen = new SpecifiedCoordinateGenerator(r.Worn, new CoordinateData.GenerateRule(), r.Behaviour);
        // Each 0 picks the worn hair 200 and is drawn again, so the 61st draw, a 1, finally gives
        // 201.
        using (new ScriptedDraws(Enumerable.Repeat(0, 60).Append(1).ToArray()))
            Assert.Equal(new Dictionary<InnerType, int> { [InnerType.HairStyle] = 201 }, gen.ChengeBaseOrBaseAccesory(InnerType.HairStyle, SpecCommand.Modify));
        // With 61 draws that all hit the worn hair, the retries end and the worn item is returned,
        // so the search cannot run forever.
        using (new ScriptedDraws(Enumerable.Repeat(0, 61).ToArray()))
            Assert.Equal(200, gen.ModifyPartExe(InnerType.HairStyle));
    }

    [Fact]
    public void Add_whose_only_candidate_was_shown_clears_the_history_and_gives_it()
    {
        using var r = new OutfitRig(Items);
        r.Wear(100, 200, 300, 400);
        // This marks the worn items as already shown, which leaves no unseen candidate for OnHead,
        // whose one item is 400.
        r.Behaviour.AddPool(r.Worn);
        using var log = new LogCapture();
        var gen = new SpecifiedCoordinateGenerator(r.Worn, new CoordinateData.GenerateRule(), r.Behaviour);
        Assert.Equal(400, gen.AddPartExe(InnerType.OnHead));
        Assert.Equal(1, log.Count("[Coord] 選べるものがなくなったため履歴クリアしました"));
        // The history is cleared for the exhausted slot alone; hair keeps its own.
        Assert.False(r.Behaviour.HasPool(InnerType.OnHead));
        Assert.True(r.Behaviour.HasPool(InnerType.HairStyle));
    }

    [Theory]
    [InlineData(SpecCommand.Delete)]
    [InlineData(SpecCommand.Add)]
    public void A_fixed_slot_is_never_changed(SpecCommand command)
    {
        using var r = new OutfitRig(Items);
        r.Wear(100, 200, 300, 400).Fix(InnerType.OnHead);
        var gen = new SpecifiedCoordinateGenerator(r.Worn, new CoordinateData.GenerateRule(), r.Behaviour);
        Assert.Empty(gen.ChengeBaseOrBaseAccesory(InnerType.OnHead, command));
        // The value 0 stands for an emptied slot. It is returned for ear although nothing is worn
        // there, whereas a fixed slot gives an empty result.
        Assert.Equal(new Dictionary<InnerType, int> { [InnerType.ear] = 0 }, gen.ChengeBaseOrBaseAccesory(InnerType.ear, SpecCommand.Delete));
    }

    [Fact]
    public void Deleting_the_other_accessories_keeps_the_fixed_ones_and_a_redraw_refills_them()
    {
        using var r = new OutfitRig(Items, other: [(3, 1)]);
        r.Wear(100, 200, 300, 700, 800).Fix(InnerType.neck);
        var gen = new SpecifiedCoordinateGenerator(r.Worn, new CoordinateData.GenerateRule(), r.Behaviour);
        // The fixed neck is left out of the result, and so is arm, where nothing is worn.
        Assert.Equal(new Dictionary<InnerType, int> { [InnerType.Tattoos] = 0 }, gen.ChangeOtherAccesory(SpecCommand.Delete));
        var redrawn = gen.ChangeOtherAccesory(SpecCommand.Modify);
        // A redraw lists the fixed neck with its worn item beside the drawn ones. Three
        // accessories for three slots with one item each leave a single possible outcome.
        Assert.Equal(new Dictionary<InnerType, int> { [InnerType.Tattoos] = 700, [InnerType.neck] = 800, [InnerType.arm] = 900 }, redrawn);
    }

    [Fact]
    public void The_same_seed_draws_the_same_outfits_and_rules()
    {
        // The rig and the seed are both renewed inside the run, so any state carried over from the
        // first run would show up as a difference in the second. Several rows per count table make
        // the accessory numbers depend on the draws too.
        List<string> Run()
        {
            using var r = new OutfitRig(Items, [(1, 1), (2, 1), (3, 1)], [(0, 1), (1, 1), (2, 1)]);
            r.Wear(100, 200, 300);
            RandomGen.Seed(42);
            var outs = new List<string>();
            for (int i = 0; i < 50; i++)
            {
                var a = Random(r).Generate();
                var b = new CategoryCoordinateGenerator(r.Worn, r.Behaviour).Generate(CategoryCoordinateGenerator.Category.Genre, -1)!;
                outs.Add($"{string.Join(",", a.ClothIdList)}|{a.Rule!.BaseAcceNum}/{a.Rule.OtherAcceNum}|{string.Join(",", b.ClothIdList)}|{b.Rule!.RuleParam}");
            }
            return outs;
        }
        Assert.Equal(Run(), Run());
    }
}
