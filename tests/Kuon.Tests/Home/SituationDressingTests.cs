/*
 * Plays the situation dressing from its first talk to its end, with OutfitShowRig beginning it,
 * waiting for a talk, ending that talk and pressing choices. The talks follow a fixed order: a
 * waiting line, a comment on the outfit, then the question with its choices. There, 0 accepts, 1
 * opens the part menu, 2 asks for another outfit and 3 gives up. Each wait names the next label,
 * so ending a talk and waiting have to alternate in that order. Results are read from the live
 * save, from the save on disk and from the clothes she has on.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Records;
using Kuon.Home;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Label = Kuon.Home.CharaStateOkigae.TalkLabel;
using Situation = Kuon.Home.CharaStateOkigae.Situation;

namespace Kuon.Tests.Home;

/// <summary>Situation dressing walked through headless: the situation's talks, the fixed parts, acceptance and giving up.</summary>
public class SituationDressingTests
{
    /// <summary>
    /// Returns once the comment talk has been ended, not yet at the question: callers must wait for
    /// the situation's SO_HOW_ label before they choose.
    /// </summary>
    private static void ToFirstOutfit(OutfitShowRig r, Situation situation, Label wait)
    {
        r.BeginDressing(situation);
        r.UntilDressing(wait);
        r.End();
        r.UntilDressing(Label.SO_HOW_1_);
        r.End();
    }

    /// <summary>
    /// Each row holds the number asked for, the three labels expected on the way and the situation
    /// that must end up in the record.
    /// </summary>
    public static TheoryData<int, Label, Label, Label, Situation> Situations => new()
    {
        { 0, Label.SO_WAIT_DATING_, Label.SO_HOW_DATING_, Label.SO_END_DATING_, Situation.Dating },
        { 1, Label.SO_WAIT_EASY_, Label.SO_HOW_EASY_, Label.SO_END_EASY_, Situation.Easy },
        { 2, Label.SO_WAIT_TIGHTLY_, Label.SO_HOW_TIGHTLY_, Label.SO_END_TIGHTLY_, Situation.Tightly },
        // outside the three: a date throughout
        { 7, Label.SO_WAIT_DATING_, Label.SO_HOW_DATING_, Label.SO_END_DATING_, Situation.Dating },
    };

    [Theory, MemberData(nameof(Situations))]
    public void An_accepted_outfit_stays_on_is_recorded_and_learned_and_saved_at_once(int asked, Label wait, Label how, Label end, Situation stored)
    {
        using var r = new OutfitShowRig(OutfitShowRig.OwnAll);
        using var log = new LogLines();
        int stateBefore = r.Provider.Animator!.GetInteger("State");
        r.BeginDressing((Situation)asked);
        // The replacement happens at the start: 7 already reads as Dating here, before any talk is
        // over.
        Assert.Equal(stored, r.Dressing.CurrentSituation);
        Assert.Contains(InnerType.ring, OutfitShowRig.Save.CharacterData.OkigaeData.FixParts);
        Assert.True(r.Choices.isShortChoice);
        // The clothes she came in are kept as the main outfit while others are tried on; giving up
        // relies on this list.
        Assert.Equal(OutfitShowRig.Worn, OutfitShowRig.Save.CharacterData.GetMainCloth());
        r.UntilDressing(wait);
        r.End();
        r.UntilDressing(Label.SO_HOW_1_);
        // The comment reaches the talk as its single argument, and the same text must appear in
        // the log.
        var comment = Assert.IsType<string>(Assert.Single(r.LastArgs!));
        Assert.NotEqual("", comment);
        Assert.Contains(log.Lines, l => l.Contains("シチュエーションお着換えコメント:" + comment));
        Assert.False(r.Provider.fashionShowWall!.ActiveSelf); // the dressing keeps the room
        r.End();
        r.UntilDressing(how);
        // The outfit and the worn ids are taken before accepting, so the checks below can tell
        // that accepting changed neither.
        var outfit = r.Dressing.Behaviour!.CurrentCoord!;
        var worn = r.Character.ModelDic.Values.Select(m => m.Id).Order().ToArray();
        r.Choose(0);
        r.UntilDressing(end);
        // while she says so, the record, the experience and her new outfit are on disk
        var data = OutfitShowRig.Save.CharacterData;
        // The record holds the very same object, not a copy, so a later change to the current
        // outfit would also change the record.
        Assert.Same(outfit, data.OkigaeData.CoordinateRecord[^1]);
        Assert.Equal(stored, outfit.Situation);
        Assert.False(data.WearFashionShowCood);
        // Waits for one file on disk that holds all three results; the record alone, without the
        // experience or with the flag still set, would not do.
        Assert.True(r.H.Rig.StepUntilWritten(() =>
        {
            var disk = r.H.Rig.ReadSaveData().CharacterData;
            return disk.OkigaeData.CoordinateRecord.Count == 1 && disk.OkigaeData.Exp > 0 && !disk.WearFashionShowCood;
        }), "the acceptance was not saved");
        Assert.Equal((int)stored, (int)r.H.Rig.ReadSaveData().CharacterData.OkigaeData.CoordinateRecord[0].Situation);
        // The accepted clothes are learned under the stored situation, so the row asking for 7
        // counts towards Dating.
        Assert.True(r.Dressing.Combination.GetLikeData(stored).ContainsKey(r.IdIn(InnerType.Clothes)));
        r.End();
        r.UntilHome();
        Assert.Equal(worn, r.Character.ModelDic.Values.Select(m => m.Id).Order());
        // She goes home in the accepted outfit, and the saved clothes must name exactly the models
        // she wears.
        Assert.Equal(data.ClothesIds.Order(), worn);
        Assert.False(r.Choices.isShortChoice);
        Assert.False(r.Talk.InputDisabled);
        Assert.Equal(stateBefore, r.Provider.Animator.GetInteger("State"));
        Assert.Contains(InnerType.ring, r.H.Rig.ReadSaveData().CharacterData.OkigaeData.FixParts);
    }

    [Fact]
    public void Giving_up_puts_her_previous_outfit_back_and_saves_it()
    {
        using var r = new OutfitShowRig(OutfitShowRig.OwnAll);
        using var log = new LogLines();
        ToFirstOutfit(r, Situation.Easy, Label.SO_WAIT_EASY_);
        r.UntilDressing(Label.SO_HOW_EASY_);
        // Makes sure she really wears something else; otherwise the comparison after giving up
        // would prove nothing.
        Assert.NotEqual(OutfitShowRig.Worn.Order(), r.Character.ModelDic.Values.Select(m => m.Id).Order());
        // a stash naming clothes the wardrobe lacks (a pack that lost an item)
        OutfitShowRig.Save.CharacterData.GetMainCloth().Add(99999);
        r.Choose(3);
        r.UntilDressing(Label.SO_EXIT_);
        r.End();
        r.UntilHome();
        // an id the wardrobe lacks in the stash: the rest goes on, and it is named
        Assert.Equal(OutfitShowRig.Worn.Order(), r.Character.ModelDic.Values.Select(m => m.Id).Order());
        Assert.Contains(log.Lines, l => l.Contains("99999"));
        // A refused outfit leaves no record behind.
        Assert.Empty(OutfitShowRig.Save.CharacterData.OkigaeData.CoordinateRecord);
        Assert.True(r.H.Rig.StepUntilWritten(() => !r.H.Rig.ReadSaveData().CharacterData.WearFashionShowCood), "the end was not saved");
        // The unknown id is filtered out before comparing, so it may or may not remain in the
        // saved list. The known ids must keep their order, since neither side is sorted.
        Assert.Equal(OutfitShowRig.Worn, r.H.Rig.ReadSaveData().CharacterData.ClothesIds.Where(id => id != 99999));
    }

    [Fact]
    public void A_fixed_part_is_greyed_in_the_part_menu_and_other_only_when_every_owned_other_item_is_fixed()
    {
        // The eye is fixed before the dressing begins.
        using var r = new OutfitShowRig(d => { OutfitShowRig.OwnAll(d); d.CharacterData.OkigaeData.FixParts.Add(InnerType.eye); });
        ToFirstOutfit(r, Situation.Dating, Label.SO_WAIT_DATING_);
        r.UntilDressing(Label.SO_HOW_DATING_);
        r.Choose(1);
        r.UntilDressing(Label.SO_CHANGE_ALMOST_START_);
        r.End();
        // Marks follow the order of the part list: the fixed eye at index 2 gets 999, and -1 means
        // a part can still be chosen.
        Assert.Equal([-1, -1, 999, -1], r.Dressing.PartMarks(CoordinateBehaviour.PartsValue[0]));
        // the greyed eye choice is shown, but cannot be pressed
        var eye = r.Choices.VoiceItems[2]!;
        Assert.True(eye.IsShown);
        Assert.False(eye.Button!.Interactable);
        // Four parts are on offer: three as ordinary items and the greyed eye as a voice item.
        Assert.Equal(3, r.Choices.Items.Count(i => i is { IsShown: true }));

        var clothes = ClothesData.Instance;
        // Collects each inner type found among the owned clothes of type other, once per type,
        // since parts are fixed by inner type and not by single item.
        var others = OutfitShowRig.Save.ProductData.GetUnlockItemList(Kind.Clothes).Select(clothes.GetCloth).OfType<Kuon.Data.Master.ClothesInfo.TableParam>()
            .Where(c => c.type == Kuon.Data.Master.ClothesInfo.Types.Type.other).Select(c => c.innerType).Distinct().ToList();
        Assert.NotEmpty(others);
        var fix = OutfitShowRig.Save.CharacterData.OkigaeData.FixParts;
        int other = Array.IndexOf(CoordinateBehaviour.PartsValue[2], "other");
        // Leaves the first type free. With three types owned, two are now fixed and one can still
        // change, so the menu entry stays open until the last is added below.
        fix.AddRange(others.Skip(1));
        Assert.False(r.Dressing.CheckOtherItem());
        Assert.Equal(-1, r.Dressing.PartMarks(CoordinateBehaviour.PartsValue[2])[other]);
        fix.Add(others[0]);
        Assert.True(r.Dressing.CheckOtherItem());
        Assert.Equal(999, r.Dressing.PartMarks(CoordinateBehaviour.PartsValue[2])[other]);
    }

    [Fact]
    public void Two_other_outfits_in_a_row_both_leave_their_base_items_out()
    {
        using var r = new OutfitShowRig(OutfitShowRig.OwnAll);
        ToFirstOutfit(r, Situation.Dating, Label.SO_WAIT_DATING_);
        var bases = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            r.UntilDressing(Label.SO_HOW_DATING_);
            // Notes the base clothes of each outfit before it is refused, for comparison with the
            // third one.
            bases.Add(r.IdIn(InnerType.Clothes));
            r.Choose(2);
            r.UntilDressing(Label.SO_CHANGE_ANOTHER_);
            r.End();
            r.UntilDressing(Label.SO_HOW_1_);
            r.End();
        }
        r.UntilDressing(Label.SO_HOW_DATING_);
        Assert.DoesNotContain(r.IdIn(InnerType.Clothes), bases);
        // The first refusal must still be in the pool after the second; if only the latest were
        // kept, the third outfit could bring the first base back.
        Assert.True(r.Dressing.Behaviour!.HasClothPool(bases[0], CoordinateBehaviour.MaxClothPool));
        Assert.True(r.Dressing.Behaviour.HasClothPool(bases[1], CoordinateBehaviour.MaxClothPool));
    }

    [Fact]
    public void The_41st_accepted_outfit_drops_the_oldest_record()
    {
        using var r = new OutfitShowRig(d =>
        {
            OutfitShowRig.OwnAll(d);
            // Fills the record to its limit, with dates counting up from 1 so that the oldest
            // entry can be recognised.
            for (int i = 0; i < OkigaeUserData.CoordinateMax; i++)
                d.CharacterData.OkigaeData.CoordinateRecord.Add(new CoordinateData([11000 + 10 * (i % 9), 12000, 13000]) { MemorialDate = i + 1 });
        });
        ToFirstOutfit(r, Situation.Tightly, Label.SO_WAIT_TIGHTLY_);
        r.UntilDressing(Label.SO_HOW_TIGHTLY_);
        var outfit = r.Dressing.Behaviour!.CurrentCoord!;
        r.Choose(0);
        r.UntilDressing(Label.SO_END_TIGHTLY_);
        var record = OutfitShowRig.Save.CharacterData.OkigaeData.CoordinateRecord;
        Assert.Equal(OkigaeUserData.CoordinateMax, record.Count);
        // The entry dated 1 has gone and the one dated 2 has moved to the front, while the new
        // outfit stands last and the count stays at the limit.
        Assert.Equal(2, record[0].MemorialDate);
        Assert.Same(outfit, record[^1]);
    }

    [Fact]
    public void A_comment_for_a_pair_no_row_meets_falls_back_to_either_rule_then_to_nothing_with_a_warning()
    {
        // The personality picks the comment within a row: 2 reads Comment[2], which is "c" in the
        // row made below.
        using var r = new OutfitShowRig(d => d.CharacterData.Personality = 2);
        var sheet = ClothesData.Instance.CoordInfo.Comment_OkigaeSheet;
        // The rows are swapped by reflection on the sheet of the shared ClothesData instance, so
        // the saved list has to be put back in the finally block or later tests would read the
        // replaced one.
        var rows = typeof(Kuon.Data.Master.MasterSheet<Kuon.Data.Master.CoordinateInfo.Comment_OkigaeParam>).GetProperty(nameof(sheet.Param))!;
        var saved = sheet.Param;
        var outfit = new CoordinateData([11000]) { Rule = new CoordinateData.GenerateRule
        {
            RuleParts = Kuon.Data.Master.CoordinateInfo.RuleParts.Rule.SameColor, RuleCloth = Kuon.Data.Master.CoordinateInfo.RuleCloth.Rule.Like,
        } };
        using var log = new LogLines();
        try
        {
            // the pair itself in the pack
            var pair = saved.Single(x => x.Rule == outfit.Rule.RuleParts && x.RuleCloth == outfit.Rule.RuleCloth);
            // A row matching both rules comes first; Single also requires that the pack has
            // exactly one such row.
            Assert.Equal(pair.Comment[2], CharaStateOkigae.GetCoordinateComment(outfit));
            // only a row sharing the cloth rule
            var cloth = new Kuon.Data.Master.CoordinateInfo.Comment_OkigaeParam
            {
                Rule = Kuon.Data.Master.CoordinateInfo.RuleParts.Rule.None, RuleCloth = outfit.Rule.RuleCloth, Comment = ["a", "b", "c"],
            };
            // This row's part rule is None, not SameColor, so only the cloth rule can match.
            rows.SetValue(sheet, new List<Kuon.Data.Master.CoordinateInfo.Comment_OkigaeParam> { cloth });
            Assert.Equal("c", CharaStateOkigae.GetCoordinateComment(outfit));
            // none at all
            rows.SetValue(sheet, new List<Kuon.Data.Master.CoordinateInfo.Comment_OkigaeParam>());
            // With no row left the result is an empty string, not an exception, and the log
            // carries the warning.
            Assert.Equal("", CharaStateOkigae.GetCoordinateComment(outfit));
            Assert.Contains(log.Lines, l => l.Contains("お着換えコメントが見つかりません"));
        }
        finally { rows.SetValue(sheet, saved); }
    }
}
