/*
 * Walks the home's fashion show without a display: most tests build an OutfitShowRig, some seeding
 * its save data or clock, then move through the talk by label. UntilShow waits for a line, End
 * finishes it and Choose answers the choices it offers, so these calls must follow the order of
 * the talk or the next wait never sees its label. Other tests call CharaStateFashionShow's static
 * methods directly for the memorial check, the rule draw and the comment; these read the save data
 * and ClothesData.Instance, which are shared. Tests that replace a master sheet's rows therefore
 * put them back in a finally block.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Home;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Label = Kuon.Home.CharaStateFashionShow.TalkLabel;
using RandomRule = Kuon.Data.Master.CoordinateInfo.RandomRule.Rule;
using SpecCommand = Kuon.Closet.Outfit.CoordinateBehaviour.SpecCommand;

namespace Kuon.Tests.Home;

/// <summary>The fashion show walked through headless: its talks, choices, part changes, keeping an outfit and the ways out.</summary>
public class FashionShowTests
{
    /// <summary>Starts the show and waits for the first outfit's question.</summary>
    [Fact]
    public void A_show_stashes_her_outfit_comments_on_each_one_and_ends_with_her_own_outfit_back()
    {
        using var r = new OutfitShowRig();
        // Read before the show begins, so that the comparison at the first question proves the
        // change of outfit left the animator's State value as it was.
        int stateBefore = r.Provider.Animator!.GetInteger("State");
        r.BeginShow();
        Assert.Equal([InnerType.ring], r.Show.Behaviour!.FixParts);
        Assert.True(r.Choices.isShortChoice);
        Assert.Equal((Ident.FashionShow, (int)Label.FS_WAIT_), r.Last);
        // Her own outfit is already stashed while the waiting line plays, before a generated
        // outfit replaces ClothesIds; a later stash would store the show's outfit instead.
        Assert.Equal(OutfitShowRig.Worn, OutfitShowRig.Save.CharacterData.GetMainCloth());
        r.End();
        r.UntilShow(Label.FS_HOW_1_);
        Assert.True(r.Settled);
        Assert.True(r.Provider.fashionShowWall!.ActiveSelf);
        Assert.True(r.Talk.InputDisabled);
        // The talk gets exactly one argument, the comment text. A row's Comment holds one text per
        // personality, so the Contains below matches a whole text and not a piece of one.
        var comment = Assert.IsType<string>(Assert.Single(r.LastArgs!));
        var sheet = ClothesData.Instance.CoordInfo.CommentSheet.Param;
        Assert.Contains(sheet, row => row.Comment.Contains(comment));
        Assert.NotEqual(OutfitShowRig.Worn, OutfitShowRig.Save.CharacterData.ClothesIds);
        // The flag tells that ClothesIds now holds an outfit of the show and not her own. It has
        // to be cleared again on the way out, in memory and in the written save.
        Assert.True(OutfitShowRig.Save.CharacterData.WearFashionShowCood);
        Assert.Equal(stateBefore, r.Provider.Animator.GetInteger("State"));

        // The question after each outfit takes four answers: 0 keeps it, 1 changes a part, 2 draws
        // another outfit and 3 ends the show.
        r.Choose(3);
        r.UntilShow(Label.FS_COORD_EXIT_);
        r.End();
        r.UntilHome();
        Assert.Equal(global::Kuon.Home.Character.State.Normal, r.Character.NowState);
        Assert.Equal(OutfitShowRig.Worn, OutfitShowRig.Save.CharacterData.ClothesIds);
        // Both sides are sorted because only the set of worn items matters here, not the order in
        // which the model dictionary yields them.
        Assert.Equal(OutfitShowRig.Worn.Order(), r.Character.ModelDic.Values.Select(m => m.Id).Order());
        Assert.False(r.Provider.fashionShowWall.ActiveSelf);
        Assert.False(r.Choices.isShortChoice);
        Assert.False(r.Talk.InputDisabled);
        // The save file is written some steps after the state changes, so the test steps until the
        // cleared flag can be read back. Only then is the outfit in the file worth comparing.
        Assert.True(r.H.Rig.StepUntilWritten(() => !r.H.Rig.ReadSaveData().CharacterData.WearFashionShowCood), "the end was not saved");
        Assert.Equal(OutfitShowRig.Worn, r.H.Rig.ReadSaveData().CharacterData.ClothesIds);
    }

    /// <summary>
    /// The last entry of each menu page turns to the next page and the third page leads back to the
    /// first. Turning plays a line of its own, but opening the menu does not.
    /// </summary>
    [Fact]
    public void The_part_menu_turns_its_three_pages_round_and_announces_every_later_page()
    {
        using var r = new OutfitShowRig();
        r.ToFirstOutfit();
        r.Choose(1);
        r.UntilShow(Label.FS_CHANGE_ALMOST_START_);
        r.End();
        Assert.Equal(CoordinateBehaviour.PartsChoiceText[0], r.Shown);
        int announced = 0;
        for (int page = 1; page <= 3; page++)
        {
            // Page counts turns, not the page on view: the page on view is (page - 1) % 3 and the
            // one expected next is page % 3. On the third turn that is the last entry of page 2,
            // leading to 3 % 3 = 0, the first page again.
            r.Choose(CoordinateBehaviour.PartsValue[(page - 1) % 3].Length - 1);
            Assert.Equal((Ident.FashionShow, (int)Label.FS_CHANGE_ALMOST_PARTS_), r.Last);
            announced++;
            Assert.Equal(CoordinateBehaviour.PartsChoiceText[page % 3], r.Shown);
        }
        // The count covers everything played so far, so three turns must give exactly three
        // announcements; a fourth would mean the menu's opening had been announced as well.
        Assert.Equal(announced, r.Talk.Played.Count(p => p.Id == (int)Label.FS_CHANGE_ALMOST_PARTS_));
        Assert.Equal(["衣装", "髪型", "瞳", "他のところ"], r.Shown);

        // her dress is a base part: it is changed without asking
        int dress = r.IdIn(InnerType.Clothes);
        r.Choose(0);
        Assert.Equal((Ident.FashionShow, (int)Label.FS_CHANGE_ALMOST_CHANGE_), r.Last);
        r.End();
        r.UntilShow(Label.FS_CHANGE_ALMOST_AGAIN_);
        Assert.Equal(SpecCommand.Modify, r.Show.Behaviour!.SpecifiedCommand);
        // A change leaves the choices uncustomised, so all five stay on offer. Removing a part is
        // different: it disables one, and the answers after it move up.
        Assert.Empty(r.Talk.Customizations);
        // The new dress must differ from the one she wore, so a draw that returned the same item
        // would fail here.
        Assert.NotEqual(dress, r.IdIn(InnerType.Clothes));
        // after a change five choices: index 1 changes the same part once more
        r.Choose(1);
        r.UntilShow(Label.FS_CHANGE_ONCEMORE_);
        // The part is still the one picked from the menu: changing once more reuses SpecifiedParts
        // without asking for it again.
        Assert.Equal(InnerType.Clothes, r.Show.Behaviour.SpecifiedParts);
    }

    [Fact]
    public void An_added_part_is_changed_again_once_more_and_after_its_removal_index_1_asks_for_another_part()
    {
        using var r = new OutfitShowRig();
        r.ToFirstOutfit();
        var b = r.Show.Behaviour!;
        // The drawn outfit varies, so the menu position of a suitable part is searched for rather
        // than fixed. It must be an accessory she is not wearing, because only an empty slot leads
        // to the question about adding. If the search finds none, reading Value throws and the
        // test fails.
        var (page, index) = r.PartWhere(t => t is Kuon.Data.Master.ClothesInfo.Types.Type.OnHead or Kuon.Data.Master.ClothesInfo.Types.Type.OnHair
            or Kuon.Data.Master.ClothesInfo.Types.Type.ear or Kuon.Data.Master.ClothesInfo.Types.Type.OverEye, worn => !worn, b)!.Value;
        r.Choose(1);
        r.UntilShow(Label.FS_CHANGE_ALMOST_START_);
        r.End();
        r.TurnTo(page);
        r.Choose(index);
        r.UntilShow(Label.FS_CHANGE_ALMOST_ADD_);
        // Taken after the choice, when the behaviour holds the part just picked. It is kept for
        // the rest of the test to look up what she wears in that slot.
        var part = b.SpecifiedParts;
        r.Choose(0);
        r.UntilShow(Label.FS_CHANGE_ALMOST_ADDn_OK_);
        r.End();
        r.UntilShow(Label.FS_CHANGE_ALMOST_AGAIN_);
        Assert.Equal(SpecCommand.Add, b.SpecifiedCommand);
        int added = r.IdIn(part);
        // IdIn gives 0 for a slot with nothing in it, so any other value proves the part was put
        // on.
        Assert.NotEqual(0, added);

        r.Choose(1); // once more: the added part is changed, not added again
        r.UntilShow(Label.FS_CHANGE_ONCEMORE_);
        // The slot is filled by now, so the repeated command has to turn from Add into Modify
        // although the player only asked for the same part again.
        Assert.Equal(SpecCommand.Modify, b.SpecifiedCommand);
        r.End();
        r.UntilShow(Label.FS_CHANGE_ALMOST_AGAIN_);
        Assert.NotEqual(0, r.IdIn(part));

        r.Choose(2); // another part: the same one, now worn, asks whether to change or remove it
        r.UntilShow(Label.FS_CHANGE_ALMOST_START_);
        r.End();
        r.TurnTo(page);
        r.Choose(index);
        r.UntilShow(Label.FS_CHANGE_ALMOST_MODIFY_);
        // The question names the item she has on now, which is the one from the second draw and
        // not necessarily the one first added.
        Assert.Equal([ClothesData.Instance.GetName(r.IdIn(part))], r.LastArgs!);
        r.Choose(1);
        r.UntilShow(Label.FS_CHANGE_ALMOST_REMOVE_);
        r.End();
        r.UntilShow(Label.FS_CHANGE_ALMOST_AGAIN_);
        Assert.Equal(0, r.IdIn(part));
        // After a removal there is nothing to change once more, so choice 1 is disabled and five
        // choices become four. "Almost", picked with index 2 further up, is now at index 1.
        Assert.Equal(("DisableIfChoice", "1"), r.Talk.Customize);
        r.Choose(1); // four choices now: index 1 is "Almost"
        r.UntilShow(Label.FS_CHANGE_ALMOST_START_);
        // The setting must be gone once the next line plays, or it would take a choice away from a
        // talk that has nothing to do with the removal.
        Assert.Equal(("", ""), r.Talk.Customize);
    }

    /// <summary>
    /// Pairs the level-up case with the line expected when the outfit is kept: the usual praise, or
    /// the level-up line in its place.
    /// </summary>
    public static TheoryData<bool, Label> Keeps => new() { { false, Label.FS_CHANGE_GOOD_ }, { true, Label.FS_LEVEL_UP } };

    [Theory, MemberData(nameof(Keeps))]
    public void A_kept_outfit_is_named_and_stored_in_the_first_free_slot_and_saved(bool levelUp, Label praise)
    {
        // Fills slot 0, so the first free slot is 1. Its creation time later shows that keeping
        // the new outfit did not overwrite it.
        var made = new CoordinateData([11010, 12010, 13010]);
        using var r = new OutfitShowRig(d =>
        {
            d.CharacterData.CoordinateList[0] = made;
            // an old save's missing entry is a free slot
            d.CharacterData.CoordinateList[1] = null!;
            // Runs before the show starts, so that keeping one outfit is answered by the level-up
            // line, with Level reading 2 at that point.
            if (levelUp) d.CharacterData.OkigaeData.AddExp(90);
        });
        r.ToFirstOutfit();
        // Held as a reference, so that the later check can prove this very object went into the
        // list, with the name typed in between.
        var shown = r.Show.Behaviour!.CurrentCoord!;
        r.Choose(0);
        r.UntilShow(praise);
        if (levelUp)
        {
            Assert.Equal(2, OutfitShowRig.Save.CharacterData.OkigaeData.Level);
            Assert.Equal(r.Show.Behaviour.GetLevelUpComment(), r.LastArgs!.Cast<string>());
        }
        r.Choose(0);
        r.UntilShow(Label.FS_COORD_NAME_);
        r.End();
        var panel = r.Provider.fashionCoordinateName!;
        Assert.True(panel.IsShown);
        // Deciding with nothing typed shows the warning and keeps the panel open; the talk goes on
        // only after a decision with a name.
        panel.OnDecision();
        Assert.True(panel.warningText!.ActiveSelf);
        Assert.True(panel.IsShown);
        // Types 20 characters, and the input field holds all 20. The limit of 14 is applied only
        // on decision, which drops the last six and leaves the name ending in せ.
        r.H.Session.Backend.Type("あいうえおかきくけこさしすせそたちつてと");
        r.Step(2);
        Assert.Equal(20, panel.input_NameText!.Text.Length);
        panel.OnDecision();
        r.Step();
        Assert.False(panel.IsShown);
        r.UntilShow(Label.FS_COORD_CONFIRM_);
        Assert.Equal("あいうえおかきくけこさしすせ", shown.UserInputCoordName);
        // The name is wrapped in noparse tags for the talk only; the stored name stays as typed,
        // apart from the cut.
        Assert.Equal(["<noparse>あいうえおかきくけこさしすせ</noparse>"], r.LastArgs!);
        r.Choose(0);
        r.UntilShow(Label.FS_COORD_FIX_);
        var list = OutfitShowRig.Save.CharacterData.CoordinateList;
        Assert.Equal(made.CreateTimeBinary, list[0].CreateTimeBinary);
        Assert.Same(shown, list[1]);
        Assert.Equal("", shown.FileName);
        // Slot 1 is still null in the file until the new save lands, hence the null-conditional
        // access while waiting.
        Assert.True(r.H.Rig.StepUntilWritten(() => r.H.Rig.ReadSaveData().CharacterData.CoordinateList[1]?.UserInputCoordName == shown.UserInputCoordName),
            "the kept outfit was not saved");
        var stored = r.H.Rig.ReadSaveData().CharacterData.CoordinateList[1];
        Assert.Equal(shown.ClothIdList, stored.ClothIdList);
        Assert.Equal(shown.CreateTimeBinary, stored.CreateTimeBinary);
        // On the line that confirms the storing, index 2 leaves the show; it is index 3 on the
        // question after an outfit.
        r.Choose(2);
        r.UntilShow(Label.FS_COORD_EXIT_);
        r.End();
        r.UntilHome();
    }

    [Fact]
    public void With_every_slot_in_use_the_outfit_is_carried_to_the_closet_to_be_registered_there()
    {
        using var r = new OutfitShowRig(d =>
        {
            // Each slot needs a real outfit, since a null entry counts as free and would lead to
            // the naming panel. The ids go up by ten: 11010 for slot 0, 11020 for slot 1.
            for (int i = 0; i < d.CharacterData.CoordinateList.Count; i++) d.CharacterData.CoordinateList[i] = new CoordinateData([11010 + 10 * i]);
        });
        r.ToFirstOutfit();
        var shown = r.Show.Behaviour!.CurrentCoord!;
        r.Choose(0);
        r.UntilShow(Label.FS_CHANGE_GOOD_);
        r.Choose(0);
        r.UntilShow(Label.FS_FAVORITE_FULL_);
        r.Choose(0);
        Assert.True(r.H.Rig.StepUntil(() => r.H.Rig.Loaded(CharaStateFashionShow.ClosetSceneName), 1500), "the closet did not load");
        var context = DataBase.Instance!.SceneContext;
        // The scene context carries the outfit over the scene change, as the same object and with
        // a flag beside it. She is back in her own clothes by then, so the closet has to take the
        // outfit from the context and not from what she wears.
        Assert.Same(shown, context.coordinatedata);
        Assert.True(context.SaveClosetFashion);
        Assert.Equal(OutfitShowRig.Worn, OutfitShowRig.Save.CharacterData.ClothesIds);
        Assert.False(OutfitShowRig.Save.CharacterData.WearFashionShowCood);
    }

    [Fact]
    public void The_surrogate_pair_at_the_cut_is_kept_whole_and_markup_in_a_name_is_shown_as_typed()
    {
        // One visible character made of two UTF-16 units. After 13 letters it takes units 14 and
        // 15, so a cut at 14 would split it and the whole pair is dropped, leaving 13. After 12
        // letters it ends exactly at 14 and stays, and only the b goes.
        string face = "\U0001F600";
        Assert.Equal(13, FashionCoordinateName.Cut(new string('a', 13) + face, 14).Length);
        Assert.Equal(14, FashionCoordinateName.Cut(new string('a', 12) + face + "b", 14).Length);
        Assert.Equal("abc", FashionCoordinateName.Cut("abc", 14));
        // A closing noparse tag typed by the player is removed before wrapping. Left in, it would
        // end the wrapper early and let markup after it take effect.
        Assert.Equal("<noparse><b>x</b></noparse>", CharaStateFashionShow.Literal("<b>x</b></noparse>"));
    }

    // ---- the draw

    [Fact]
    public void The_first_show_of_a_day_at_a_memorial_level_marks_the_day_with_or_without_an_outfit_of_it()
    {
        using var r = new OutfitShowRig(d => d.CharacterData.OkigaeData.Level = 5);
        var data = OutfitShowRig.Save.CharacterData.OkigaeData;
        Assert.False(CharaStateFashionShow.MemorialCheck()); // 10 May has no memorial outfit
        // The day is stored as month times 100 plus day: 10 May gives 5 * 100 + 10 = 510, and 14
        // February gives 214. It is stored even though the check answered false.
        Assert.Equal(510, data.LastFashionshowDate);
        r.H.Session.Clock.Now = new DateTime(2027, 2, 14, 9, 0, 0);
        Assert.True(CharaStateFashionShow.MemorialCheck());
        Assert.Equal(214, data.LastFashionshowDate);
        Assert.False(CharaStateFashionShow.MemorialCheck()); // the second show that day
        data.Level = 4; // no memorials at this level: the day is not marked
        // Cleared so that the following check can show the value staying at 0. The clock is still
        // on 14 February, so only the level can be what turns the check down.
        data.LastFashionshowDate = 0;
        Assert.False(CharaStateFashionShow.MemorialCheck());
        Assert.Equal(0, data.LastFashionshowDate);
    }

    [Fact]
    public void On_a_memorial_day_the_first_outfit_of_the_show_is_that_days()
    {
        using var r = new OutfitShowRig(d => d.CharacterData.OkigaeData.Level = 5, now: new DateTime(2027, 2, 14, 9, 0, 0));
        r.ToFirstOutfit();
        var rule = r.Show.Behaviour!.CurrentCoord!.Rule!;
        // The rule's parameter is the date as four-digit text, "0214", while the save keeps the
        // same day as the number 214.
        Assert.Equal((RandomRule.Memorial, "0214"), (rule.Rule, rule.RuleParam));
        Assert.Equal(11020, r.IdIn(InnerType.Clothes));
        r.Choose(2); // another: the memorial outfit is not drawn again that day
        r.UntilShow(Label.FS_CHANGE_ANOTHER_);
        r.End();
        r.UntilShow(Label.FS_HOW_1_);
        // The first outfit marked the day in the save, so the second draw goes by the ordinary
        // weights, where Memorial has none.
        Assert.NotEqual(RandomRule.Memorial, r.Show.Behaviour.CurrentCoord!.Rule!.Rule);
    }

    [Fact]
    public void Rules_nothing_generates_have_no_weight_and_one_drawn_anyway_gives_a_random_outfit()
    {
        using var r = new OutfitShowRig();
        var rows = ClothesData.Instance.CoordInfo.RandomRuleSheet.Param;
        // The weight must be 0 in each column of Prob, not just in the one this rig's draws use.
        Assert.All(rows.Where(x => x.Rule is RandomRule.Memorial or RandomRule.Trend), x => Assert.All(x.Prob, p => Assert.Equal(0, p)));
        var counts = new Dictionary<RandomRule, int>();
        for (int i = 0; i < 400; i++)
        {
            var rule = CharaStateFashionShow.DrawRule();
            counts[rule] = counts.GetValueOrDefault(rule) + 1;
        }
        Assert.DoesNotContain(RandomRule.Memorial, counts.Keys);
        Assert.DoesNotContain(RandomRule.Trend, counts.Keys);
        // Exactly five rules have to turn up in the 400 draws. Giving another rule a weight, or
        // taking one away, means changing this number.
        Assert.Equal(5, counts.Count);
    }

    [Theory]
    [InlineData(RandomRule.Trend)]
    [InlineData(RandomRule.Memorial)]
    public void A_rule_drawn_that_no_generator_makes_gives_a_random_outfit_and_says_so(RandomRule rule)
    {
        using var r = new OutfitShowRig();
        var sheet = ClothesData.Instance.CoordInfo.RandomRuleSheet;
        // The rows are swapped by reflection on the Param property. The sheet hangs on a shared
        // instance, so the saved list must go back even when an assertion throws, or later tests
        // could draw from the altered rows.
        var rows = typeof(MasterSheet<CoordinateInfo.RandomRuleParam>).GetProperty(nameof(sheet.Param))!;
        var saved = sheet.Param;
        using var log = new LogLines();
        try
        {
            // With a single row that holds all the weight, each draw must return this rule, so the
            // fallback is reached without relying on chance.
            rows.SetValue(sheet, new List<CoordinateInfo.RandomRuleParam> { new() { Rule = rule, Prob = [100] } });
            r.ToFirstOutfit();
            Assert.Equal(RandomRule.FullRandom, r.Show.Behaviour!.CurrentCoord!.Rule!.Rule);
            Assert.Contains(log.Lines, l => l.Contains($"ルール{rule}の生成はないため"));
        }
        finally { rows.SetValue(sheet, saved); }
    }

    // ---- the comment

    private static CoordinateData Outfit(RandomRule rule, string param, params int[] ids) =>
        new(ids) { Rule = new CoordinateData.GenerateRule { Rule = rule, RuleParam = param } };

    /// <summary>
    /// Gives the texts of the rows that match rule and parameter exactly, in the current
    /// personality's column. Several can match, so callers check that a comment is among them. It
    /// reads the save, so a rig has to exist first.
    /// </summary>
    private static IEnumerable<string> TextsOf(RandomRule rule, string param) =>
        ClothesData.Instance.CoordInfo.CommentSheet.Param.Where(r => r.Rule == rule && r.Parameter == param).Select(r => r.Comment[OutfitShowRig.Save.CharacterData.PersonalityIndex]);

    [Fact]
    public void A_comment_follows_the_rule_and_its_parameter_and_falls_back_in_turn()
    {
        using var r = new OutfitShowRig(d => d.CharacterData.Personality = 3);
        using var log = new LogLines();
        // a preset by name has no row of its own: the presets' general rows
        Assert.Contains(CharaStateFashionShow.GetCoordinateComment(Outfit(RandomRule.Preset, "いつもの", 11000)), TextsOf(RandomRule.Preset, ""));
        // The date has no row of its own either, so the comment comes from Memorial's rows without
        // a parameter.
        Assert.Contains(CharaStateFashionShow.GetCoordinateComment(Outfit(RandomRule.Memorial, "0214", 11020)), TextsOf(RandomRule.Memorial, ""));
        Assert.Contains(CharaStateFashionShow.GetCoordinateComment(Outfit(RandomRule.FullRandom, "", 11000)), TextsOf(RandomRule.FullRandom, ""));
        Assert.DoesNotContain(log.Lines, l => l.Contains(CharaStateFashionShow.CommentMissing));
        // nothing fits: the warning and the sheet's first row
        var first = ClothesData.Instance.CoordInfo.CommentSheet.Param[0].Comment[3];
        // A genre no row knows ends at the sheet's first row, in the column of personality 3 set
        // above, and logs the warning. A real colour that the outfit merely lacks gets a
        // FullRandom text instead.
        Assert.Equal(first, CharaStateFashionShow.GetCoordinateComment(Outfit(RandomRule.Category_Genre, "NoSuchGenre", 11000)));
        Assert.Contains(log.Lines, l => l.Contains(CharaStateFashionShow.CommentMissing));
    }

    [Fact]
    public void A_category_outfit_gets_its_features_comment_only_when_its_items_show_that_feature()
    {
        using var r = new OutfitShowRig();
        var clothes = ClothesData.Instance;
        // the colour of one of the pack's dresses, and a colour none of the outfit's items has
        var dress = clothes.ClothTable.Values.First(c => c.innerType == InnerType.Clothes && clothes.GetColors(c).Any(x => x > Kuon.Data.Master.ClothesInfo.Parameter.Color.All));
        var own = clothes.GetColors(dress).First(x => x > Kuon.Data.Master.ClothesInfo.Parameter.Color.All);
        var ids = new[] { dress.id };
        var shows = Outfit(RandomRule.Category_Color, own.ToString(), ids);
        var analyzer = new CoordinateAnalyzer();
        analyzer.Analyze(ids);
        // Whether the dress's own colour counts as a feature is worked out with the analyzer
        // rather than assumed, because having a colour does not guarantee it passes the filter.
        // The matching comment is therefore checked only when it does.
        bool has = analyzer.ColorFeatureFiltered.Any(f => f.Category.Contains(own.ToString()));
        Assert.Equal(has, CharaStateFashionShow.CheckFeature(shows));
        // All and Num only bound the real colours, so both are left out of the search.
        var other = Enum.GetValues<Kuon.Data.Master.ClothesInfo.Parameter.Color>()
            .First(c => c > Kuon.Data.Master.ClothesInfo.Parameter.Color.All && c < Kuon.Data.Master.ClothesInfo.Parameter.Color.Num
                && !analyzer.ColorFeatureFiltered.Any(f => f.Category.Contains(c.ToString())));
        var lacks = Outfit(RandomRule.Category_Color, other.ToString(), ids);
        Assert.False(CharaStateFashionShow.CheckFeature(lacks));
        Assert.Contains(CharaStateFashionShow.GetCoordinateComment(lacks), TextsOf(RandomRule.FullRandom, ""));
        if (has) Assert.Contains(CharaStateFashionShow.GetCoordinateComment(shows), TextsOf(RandomRule.Category_Color, own.ToString()));
        // A preset makes no claim about a feature, so there is nothing to verify and the check
        // passes whatever the items are.
        Assert.True(CharaStateFashionShow.CheckFeature(Outfit(RandomRule.Preset, "x", 11000)));
    }

    [Fact]
    public void An_empty_comment_sheet_gives_no_comment_and_a_warning()
    {
        using var r = new OutfitShowRig();
        var sheet = ClothesData.Instance.CoordInfo.CommentSheet;
        var rows = typeof(MasterSheet<CoordinateInfo.CommentParam>).GetProperty(nameof(sheet.Param))!;
        var saved = sheet.Param;
        using var log = new LogLines();
        try
        {
            // With no rows, even the fallback to the first row has nothing to take, so the method
            // must notice this before it indexes the list.
            rows.SetValue(sheet, new List<CoordinateInfo.CommentParam>());
            Assert.Equal("", CharaStateFashionShow.GetCoordinateComment(Outfit(RandomRule.FullRandom, "", 11000)));
            Assert.Contains(log.Lines, l => l.Contains(CharaStateFashionShow.CommentMissing));
        }
        finally { rows.SetValue(sheet, saved); }
    }

    // ---- music

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_shows_music_starts_once_at_its_first_outfit_when_music_is_on(bool music, int plays)
    {
        using var r = new OutfitShowRig(d => d.OptionData.BGMCheck = music);
        using var log = new LogLines();
        r.ToFirstOutfit();
        // Asks for a second outfit, so that music started per outfit instead of per show would be
        // logged twice.
        r.Choose(2);
        r.UntilShow(Label.FS_CHANGE_ANOTHER_);
        r.End();
        r.UntilShow(Label.FS_HOW_1_);
        var started = log.Lines.Where(l => l.Contains("ファッションショーBGM")).ToList();
        Assert.Equal(plays, started.Count);
        // Either piece may be picked, so both names are accepted. With music off the list is empty
        // and this passes trivially; the count above covers that case.
        Assert.All(started, l => Assert.True(l.Contains("Breath") || l.Contains("Eden_Serenade"), l));
        Assert.Equal([SoundInfo.BgmTag.Tag.Breath, SoundInfo.BgmTag.Tag.Eden_Serenade], r.Show.BgmList);
    }
}
