/*
 * Checks CoordinateData, the saved record of an outfit, and its nested GenerateRule, which notes
 * the rules used to make it. The tests build records from ids or by setting fields, then look at
 * the colours, the creation time, the JSON form and the sorting of ids by category. The Wardrobe
 * provides the clock, the saved colours and the slot table that these read, so it is made before
 * the record.
 */
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Frame.Util;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using PartsRule = Kuon.Data.Master.CoordinateInfo.RuleParts.Rule;
using RuleCloth = Kuon.Data.Master.CoordinateInfo.RuleCloth.Rule;

namespace Kuon.Tests.Closet.Outfit;

public class CoordinateDataTests
{
    /// <summary>
    /// Clothes and hair are base slots, the ear slot is an accessory and the mole slot another
    /// accessory, so each category has at least one item. The clock stands at half past midnight,
    /// when the local date and the UTC date differ.
    /// </summary>
    private static Wardrobe Make() => new(
    [
        Wardrobe.Item(5, InnerType.Clothes), Wardrobe.Item(7, InnerType.HairStyle), Wardrobe.Item(8, InnerType.ear), Wardrobe.Item(9, InnerType.mole),
    ], now: new DateTime(2026, 4, 1, 0, 30, 0));

    /// <summary>
    /// ColorList runs parallel to ClothIdList, so the repeated 5 must be dropped from both. Item 5
    /// has no saved colour and gets white, which is HSV 0, 0, 255; an index past the end of the
    /// list also gives white.
    /// </summary>
    [Fact]
    public void Made_from_ids_each_id_once_with_the_users_colours_or_white()
    {
        using var w = Make();
        w.Records.Save.CharacterData.SetChangeColor(7, new HSV(10, 20, 30));
        var c = new CoordinateData([5, 7, 5]);
        Assert.Equal([5, 7], c.ClothIdList);
        Assert.Equal([HSV.White.Pack(), new HSV(10, 20, 30).Pack()], c.ColorList);
        Assert.Equal(new HSV(0, 0, 255), c.ColorAt(0));
        Assert.Equal(HSV.White, c.ColorAt(5)); // a colour list shorter than the ids
        Assert.False(c.IsEmpty);
    }

    /// <summary>
    /// The value has the layout of DateTime.ToBinary: for local time the top bit is set, which
    /// makes the number negative, and the low 62 bits hold the UTC ticks. The mask strips the two
    /// kind bits so that the ticks can be compared.
    /// </summary>
    [Fact]
    public void The_creation_time_is_kept_as_a_marked_instant_and_read_back_in_local_time()
    {
        using var w = Make();
        var c = new CoordinateData([5]);
        Assert.True(c.CreateTimeBinary < 0); // the local-time mark
        // 00:30 in Tokyo is 15:30 the day before in UTC
        Assert.Equal(new DateTime(2026, 3, 31, 15, 30, 0).Ticks, c.CreateTimeBinary & 0x3FFFFFFFFFFFFFFF);
        Assert.Equal(new DateTime(2026, 4, 1, 0, 30, 0), Kuon.Tests.Data.Records.RecordFixture.RoundTrip(c).CreateTime);
        // Plain ticks have no kind bits set, so the time is read back as it stands, without a
        // shift between zones.
        var older = new CoordinateData { CreateTimeBinary = new DateTime(2025, 1, 2, 3, 4, 5).Ticks }; // stored by an earlier version
        Assert.Equal(new DateTime(2025, 1, 2, 3, 4, 5), older.CreateTime);
    }

    /// <summary>
    /// IsEmpty does not mean that there are no ids: after SetEmpty the record counts as empty but
    /// still holds 5 and 7 and its names.
    /// </summary>
    [Fact]
    public void An_outfit_made_empty_keeps_its_ids_and_names()
    {
        using var w = Make();
        var c = new CoordinateData([5, 7]) { CoordName = "preset", UserInputCoordName = "mine", FileName = "fc1" };
        c.SetEmpty();
        Assert.True(c.IsEmpty);
        Assert.Equal([5, 7], c.ClothIdList);
        Assert.Equal(("preset", "mine", "fc1"), (c.CoordName, c.UserInputCoordName, c.FileName));
        Assert.True(new CoordinateData().IsEmpty);
    }

    [Fact]
    public void The_rule_is_not_saved()
    {
        using var w = Make();
        var c = new CoordinateData([5]) { Rule = new CoordinateData.GenerateRule { RuleParam = "Cute" } };
        var json = FieldJson.Serialize(c);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // Pins the names and the order of the saved fields. Renaming one would leave records
        // already stored with a field that is no longer read.
        Assert.Equal(["clothIdList", "colorList", "coordName", "userInputCoordName", "createTime", "fileName", "memorialDate", "commentIndex", "situation"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Null(FieldJson.Deserialize<CoordinateData>(json)!.Rule);
    }

    /// <summary>
    /// Single values are copied, so changing RuleParam in the copy leaves the source alone. The
    /// process lists are the same objects in both, so rules tried through the copy are also on
    /// record in the source.
    /// </summary>
    [Fact]
    public void A_copied_rule_has_the_values_and_shares_the_four_lists_of_rules_tried()
    {
        using var w = Make();
        var source = new CoordinateData.GenerateRule { RuleParam = "Red", RuleHair = PartsRule.SameColor, BaseAcceNum = 2, RuleCloth = RuleCloth.Like };
        source.RuleClothProcess.Add(RuleCloth.FullRandom);
        var copy = new CoordinateData.GenerateRule(source);
        Assert.Equal(("Red", PartsRule.SameColor, 2, RuleCloth.Like), (copy.RuleParam, copy.RuleHair, copy.BaseAcceNum, copy.RuleCloth));
        copy.RuleParam = "Blue";
        Assert.Equal("Red", source.RuleParam);
        copy.AddPartsProcess(InnerType.HairStyle, PartsRule.Combination);
        copy.AddPartsProcess(InnerType.eye, PartsRule.SameGenre);
        copy.AddPartsProcess(InnerType.ear, PartsRule.FullRandom);
        copy.RuleClothProcess.Add(RuleCloth.Like);
        Assert.Equal([PartsRule.Combination], source.RuleHairProcess);
        Assert.Equal([PartsRule.SameGenre], source.RuleEyeProcess);
        Assert.Equal([PartsRule.FullRandom], source.RuleAcceProcess);
        Assert.Equal([RuleCloth.FullRandom, RuleCloth.Like], source.RuleClothProcess);
        Assert.Same(source.RuleHairProcess, copy.GetPartsProcess(InnerType.HairStyle));
    }

    /// <summary>
    /// The text names the group of rule fields a slot writes to; an empty text means that the slot
    /// has none and the calls must pass without effect.
    /// </summary>
    public static TheoryData<InnerType, string> RuleTargets => new()
    {
        { InnerType.HairStyle, "hair" }, { InnerType.eye, "eye" }, { InnerType.ear, "acce" },
        { InnerType.Clothes, "" }, { InnerType.mole, "" }, { InnerType.strawhat, "" }, // base clothes, another accessory, a slot the table lacks
    };

    [Theory, MemberData(nameof(RuleTargets))]
    public void A_parts_rule_goes_to_hair_eyes_or_accessories_and_other_slots_change_nothing(InnerType part, string target)
    {
        using var w = Make();
        var r = new CoordinateData.GenerateRule();
        r.SetRule(part, PartsRule.SameColor);
        r.SetRuleParam(part, "p");
        r.AddPartsProcess(part, PartsRule.Combination);
        // Gives "set" only if rule, parameter and process list were all written, so each group is
        // checked with one comparison.
        string Set(PartsRule rule, string param, List<PartsRule> process) => rule == PartsRule.SameColor && param == "p" && process.Count == 1 ? "set" : "";
        Assert.Equal(target == "hair" ? "set" : "", Set(r.RuleHair, r.RuleHairParam, r.RuleHairProcess));
        Assert.Equal(target == "eye" ? "set" : "", Set(r.RuleEye, r.RuleEyeParam, r.RuleEyeProcess));
        Assert.Equal(target == "acce" ? "set" : "", Set(r.RuleAcce, r.RuleAcceParam, r.RuleAcceProcess));
        Assert.Equal(target == "" ? null : r.GetPartsProcess(part), r.GetPartsProcess(part));
        if (target == "") Assert.Equal(PartsRule.None, r.RuleParts);
        // Also called for slots without a group, where it must do nothing. Afterwards the three
        // lists are empty in every case.
        r.ClearPartsProcess(part);
        Assert.Empty(r.RuleHairProcess.Concat(r.RuleEyeProcess).Concat(r.RuleAcceProcess));
    }

    /// <summary>
    /// The order comes from the outfit, not from the table or the ids, so 7 stands before 5. The
    /// unknown 4242 is logged and left out of the result only.
    /// </summary>
    [Fact]
    public void Category_items_follow_the_outfit_order_and_leave_out_ids_the_wardrobe_lacks()
    {
        using var w = Make();
        var c = new CoordinateData { ClothIdList = [7, 4242, 9, 5, 8] };
        Assert.Equal([7, 5], c.GetCategoryItems(Category.Base));
        Assert.Equal([8], c.GetCategoryItems(Category.Accessory));
        Assert.Equal([9], c.GetCategoryItems(Category.OtherAcce));
        Assert.Equal([7, 4242, 9, 5, 8], c.ClothIdList); // the record stays as saved
        Assert.Contains(w.Records.Log, l => l.Contains("4242"));
    }
}
