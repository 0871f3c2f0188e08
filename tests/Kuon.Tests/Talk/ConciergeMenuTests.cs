/*
 * Drives the concierge menu through a ConciergeRig filled with small hand-made tables. A test
 * opens the menu by touch or voice, steps the session until the rows are up, picks a row by its
 * text with rig.Choose, and finishes the current line with rig.Talk.End. Work that waits for a
 * talk therefore happens at a moment the test controls, and can be checked before and after it.
 * The rig also gives the relation level and the clock, while saved data, scenes and stored actions
 * are reached through static state, so a rig has to exist before a test touches them.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Actions;
using Kuon.Frame.Scenes;
using Kuon.Frame.Voice;
using Kuon.Talk;
using Kuon.Talk.Concierge;
using static Kuon.Tests.Talk.ConciergeRig;
using Func = Kuon.Data.Master.ConciergeInfo.FuncList.Key;
using Label = Kuon.Data.Master.ConciergeInfo.TalkLabel.Key;

namespace Kuon.Tests.Talk;

/// <summary>The concierge's menu: groups, jumps, conditions, talks, the features it opens and its closing.</summary>
public sealed class ConciergeMenuTests
{
    // 1 top group (rows 1-4), 6 the alarm group (6-8), 10 the talk-only group (10-11)
    private static ConciergeInfo Menu(string code = "", int relation = 1) => Table(
    [
        Row("アラーム", Func.JUMPGROUP, 6, Label.ALARM, "set3", 40),
        Row("おはなし", Func.FUNC_TALKONLY, 10, Label.OHANASHI, "set3", 42, relation: relation),
        Row("カメラ", Func.FUNC_CAMERA, 0, Label.CAMERA, "set3", 43, code: code),
        Row("おわり", Func.EXIT, 0, Label.END),
        Separator,
        Row("ぜんぶオフ", Func.FUNC_ALLOFF, 0, Label.ALL_OFF),
        Row("明日の天気", Func.FUNC_WEATHER_TOMORROW, 0, Label.WEATHER_TOMORROW),
        Row("もどる", Func.JUMPGROUP, 99, Label.RETURN),
        Separator,
        Row("はげまして", Func.FUNC_TALKONLY, 0, Label.HAGEMASHI),
        Row("ないしょ", Func.FUNC_TALKONLY, 1, Label.NAGUSAME),
    ],
    [
        Line(Label.START, "なにする？"),
        Line(Label.END, "またね"),
        Line(Label.ALARM, "アラームだね"),
        Line(Label.RETURN, "もどるね"),
        Line(Label.CAMERA, "写真を撮ろう"),
        Line(Label.ALL_OFF, "ぜんぶ切ったよ"),
        Line(Label.OHANASHI, "なにを話そう", next: true),
        Line(Label.NONE, "つづきの行"),
        Line(Label.HAGEMASHI, "がんばって"),
        Line(Label.NAGUSAME, "だいじょうぶ"),
    ]);

    /// <summary>
    /// The start line does not end by itself, because the menu stays up waiting for a choice.
    /// Choosing a jump row speaks its talk, moves ChoiceListNum to the jump's row and offers that
    /// group up to the next separator: jump 6 gives rows 6 to 8. The sheet has 11 rows, so jump 99
    /// falls back to row 1. That makes three showings: opening, alarm group, return.
    /// </summary>
    [Fact]
    public void Opening_by_touch_says_the_start_and_offers_the_first_group_then_a_jump_moves_to_its_group()
    {
        using var rig = new ConciergeRig(Menu());
        var shown = new List<bool>();
        rig.Character.ConciergeStarted += () => shown.Add(true);
        rig.Concierge.StartupConcierge(true);
        rig.Session.Step(20);
        Assert.True(rig.Concierge.IsOpen);
        Assert.True(rig.Catcher.RaycastTarget);
        Assert.Equal(("なにする？", true, false), (rig.Talk.Last!.Text, rig.Talk.Last.UiInput, rig.Talk.Last.AutoEnd));
        Assert.Equal(["アラーム", "おはなし", "カメラ", "おわり"], rig.Shown());
        Assert.Single(shown);

        rig.Choose("アラーム");
        rig.Session.Step(20);
        Assert.Equal("アラームだね", rig.Talk.Last!.Text);
        Assert.Equal(Label.ALARM, rig.Concierge.LastChooseTalk);
        Assert.Equal(6, rig.Concierge.ChoiceListNum);
        Assert.Equal(["ぜんぶオフ", "明日の天気", "もどる"], rig.Shown());

        // a jump past the sheet goes back to the opening group
        rig.Choose("もどる");
        rig.Session.Step(20);
        Assert.Equal(1, rig.Concierge.ChoiceListNum);
        Assert.Equal(4, rig.Shown().Length);
        Assert.Equal(3, shown.Count); // told each time the menu is shown
    }

    /// <summary>
    /// The row asks for level 5, and the limit is inclusive: 4 hides it and 5 offers it.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_row_is_offered_from_its_relation_level(int level, bool offered)
    {
        using var rig = new ConciergeRig(Menu(relation: 5), relation: level);
        rig.Concierge.StartupConcierge(true);
        rig.Session.Step(20);
        Assert.Equal(offered, rig.Shown().Contains("おはなし"));
    }

    /// <summary>
    /// The expected values fit a reading from left to right that starts at false, where "not" flips
    /// the result so far and a word after "or" makes it true. So "or,5,not" goes true, then false,
    /// and "not,or,5" goes true and stays true. A bare word or a lone "or" changes nothing, and a
    /// line break next to a word must not stop it from being recognised.
    /// </summary>
    [Theory]
    [InlineData("or,5", true)]
    [InlineData("or,5,not", false)]
    [InlineData("not", true)]
    [InlineData("5", false)]
    [InlineData("or", false)]
    [InlineData("or\r\n,weather", true)]
    [InlineData("not,or,5", true)]
    [InlineData("not,not", false)]
    public void A_condition_offers_or_hides_its_row(string code, bool offered)
    {
        // The parser is asked directly first, then through the menu, so a failure shows whether
        // the parsing or the filtering of rows went wrong.
        Assert.Equal(offered, ConciergeManager.CheckFunctionCode(code));
        using var rig = new ConciergeRig(Menu(code));
        rig.Concierge.StartupConcierge(true);
        rig.Session.Step(20);
        Assert.Equal(offered, rig.Shown().Contains("カメラ"));
    }

    /// <summary>
    /// The hour comes from the rig's clock. 4:59 is still hidden and 5:00 is offered, and the row
    /// sits in the alarm group, so the test has to jump there before looking.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(4, 59, false)]
    [InlineData(5, 0, true)]
    [InlineData(23, 59, true)]
    public void Tomorrows_forecast_is_not_offered_from_midnight_until_five(int hour, int minute, bool offered)
    {
        using var rig = new ConciergeRig(Menu(), now: new DateTime(2026, 4, 1, hour, minute, 0));
        rig.Concierge.StartupConcierge(true);
        rig.Choose("アラーム");
        rig.Session.Step(20);
        Assert.Equal(offered, rig.Shown().Contains("明日の天気"));
    }

    /// <summary>
    /// One step is enough for the button to take its state from the relation level; the menu is not
    /// opened.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_concierge_button_shows_from_relation_level_two(int level, bool shown)
    {
        using var rig = new ConciergeRig(Menu(), relation: level);
        rig.Session.Step();
        Assert.Equal(shown, rig.Button.ActiveSelf);
    }

    /// <summary>
    /// A line marked next carries on with the row below it in the talk sheet, which here has the
    /// label NONE. The menu moves to the jump's group only after the last line ends, and
    /// LastChooseTalk keeps the chosen label, not the label of the continuing row.
    /// </summary>
    [Fact]
    public void A_talk_of_several_rows_plays_line_by_line_and_a_talk_only_choice_then_moves_on()
    {
        using var rig = new ConciergeRig(Menu());
        rig.Concierge.StartupConcierge(true);
        rig.Session.Step(20);
        rig.Choose("おはなし");
        Assert.Equal(("なにを話そう", true), (rig.Talk.Last!.Text, rig.Talk.Last.AutoEnd));
        rig.Talk.End();
        Assert.Equal(("つづきの行", true), (rig.Talk.Last!.Text, rig.Talk.Last.AutoEnd));
        rig.Talk.End();
        rig.Session.Step(20);
        Assert.Equal(Label.OHANASHI, rig.Concierge.LastChooseTalk);
        Assert.Equal(["はげまして", "ないしょ"], rig.Shown());

        // a talk-only row without a usable jump closes without a farewell
        rig.Choose("はげまして");
        rig.Talk.End();
        Assert.False(rig.Concierge.IsOpen);
        Assert.DoesNotContain("またね", rig.Talk.Texts);
    }

    /// <summary>
    /// Two of the five START lines belong to another level or personality and must not be picked.
    /// The menu is reopened three times a round without being closed. A repeat inside a round would
    /// leave the set with fewer than three texts, and four rounds show that the cycle starts
    /// afresh. Sorting makes the order of the picks irrelevant.
    /// </summary>
    [Fact]
    public void Three_talks_of_one_label_are_all_heard_before_any_repeats()
    {
        var talks = new[] { "いち", "に", "さん" }.Select(t => Line(Label.START, t)).Append(Line(Label.START, "ほかのレベル", relation: 3))
            .Append(Line(Label.START, "ほかの性格", personality: 4));
        using var rig = new ConciergeRig(Table([Row("おわり", Func.EXIT, 0, Label.END)], talks));
        for (int round = 0; round < 4; round++)
        {
            var heard = new HashSet<string>();
            for (int i = 0; i < 3; i++)
            {
                rig.Concierge.StartupConcierge(true);
                heard.Add(rig.Talk.Last!.Text);
            }
            Assert.Equal(["いち", "さん", "に"], heard.Order());
        }
    }

    /// <summary>
    /// Row 1 has no dictionary, so a voice opening skips its group and starts at row 3. The voice
    /// trigger is paused while the start line is spoken; at 1.4 seconds nothing is offered yet, and
    /// at 1.6 the rows are up and the menu listens with set3. After an answer the earlier set1
    /// input is restored.
    /// </summary>
    [Fact]
    public void Opening_by_voice_starts_at_the_first_spoken_group_and_shows_it_after_the_pause()
    {
        var table = Table(
        [
            Row("さわるだけ", Func.EXIT, 0, Label.END),
            Separator,
            Row("カメラ", Func.FUNC_CAMERA, 0, Label.CAMERA, "set3", 43),
            Row("メモ", Func.FUNC_LOOKMEMO, 0, Label.LOOK_MEMO, "set3", 42),
        ],
        [Line(Label.START, "よんだ？"), Line(Label.CAMERA, "写真だね")]);
        using var rig = new ConciergeRig(table);
        var voice = rig.Voice;
        var home = new List<int>();
        // Stands for the listening that was active before the menu. Its list has to stay empty,
        // since a word meant for the menu must not reach this callback.
        voice.StartInput("set1", w => { home.Add(w); return true; });
        Assert.True(VoiceCommandRig.StepUntil(rig.Session, () => voice.IsExec));

        rig.Concierge.StartupVoiceConcierge();
        Assert.Equal("よんだ？", rig.Talk.Last!.Text);
        Assert.True(rig.Concierge.IsOpen);
        Assert.True(VoiceTriggerSystem.Instance.IsPause);
        rig.Session.StepSeconds(1.4f);
        Assert.Empty(rig.Shown());
        rig.Session.StepSeconds(0.2f);
        Assert.False(VoiceTriggerSystem.Instance.IsPause);
        Assert.Equal(3, rig.Concierge.ChoiceListNum);
        Assert.Equal(["カメラ", "メモ"], rig.Shown());
        Assert.True(rig.Concierge.IsVoiceChoicePending);
        Assert.Equal("set3", voice.DicName);

        // "カメラ" heard on the menu's dictionary answers it; the home's listening comes back
        Assert.True(VoiceCommandRig.StepUntil(rig.Session, () => voice.IsExec && voice.LoadDicName == "set3"));
        // The カメラ row carries 43, which makes the hit 43 - 40 + 1 = 4. A change of the number on
        // that row needs the same change here.
        rig.Library.Hit = 43 - 40 + 1;
        rig.Session.Step();
        Assert.Equal("写真だね", rig.Talk.Last!.Text);
        Assert.False(rig.Concierge.IsVoiceChoicePending);
        Assert.Equal("set1", voice.DicName);
        Assert.Empty(home);
    }

    /// <summary>
    /// The bonus must not move while the talk is playing: it is 10 before End and 11 after it, and
    /// only then is the screen loaded. GoScene is then called directly with the bonus at its
    /// maximum, where the added point must not push it over.
    /// </summary>
    [Fact]
    public void A_screen_choice_talks_adds_one_bonus_point_saves_and_loads_the_screen_the_bonus_clamped()
    {
        using var rig = new ConciergeRig(Menu());
        // Without this registration the choice would end in the not-there-yet message instead of a
        // scene change.
        EngineLoop.World.Scenes.Register("CameraMode", _ => new GameObject("CameraScreen"));
        var user = Save.UserData;
        user.HighTouchBonus = 10;
        rig.Concierge.StartupConcierge(true);
        rig.Choose("カメラ");
        Assert.Equal("写真を撮ろう", rig.Talk.Last!.Text);
        Assert.Equal(10, user.HighTouchBonus);
        rig.Talk.End();
        Assert.Equal(11, user.HighTouchBonus);
        Assert.True(rig.Session.StepUntil(() => SceneSystem.Instance!.MainName == "CameraMode", 300));

        user.HighTouchBonus = Kuon.Data.Records.UserData.MaxHighTouchBonus;
        rig.Concierge.GoScene("CameraMode");
        Assert.Equal(Kuon.Data.Records.UserData.MaxHighTouchBonus, user.HighTouchBonus);
    }

    /// <summary>
    /// CameraMode is not registered here, so after the talk the menu writes the message with the
    /// scene's name, closes, and gives no bonus point.
    /// </summary>
    [Fact]
    public void A_screen_that_is_not_there_yet_is_said_on_standard_error_and_the_menu_closes()
    {
        using var rig = new ConciergeRig(Menu());
        var err = Console.Error;
        var captured = new StringWriter();
        // Standard error is shared by the whole process, so the finally block puts the old writer
        // back even when a step throws.
        Console.SetError(captured);
        try
        {
            rig.Concierge.StartupConcierge(true);
            rig.Choose("カメラ");
            rig.Talk.End();
            rig.Session.Step(5);
        }
        finally { Console.SetError(err); }
        Assert.Equal(ConciergeManager.NotThereYet + "CameraMode" + Environment.NewLine, captured.ToString());
        Assert.False(rig.Concierge.IsOpen);
        Assert.Equal(0, Save.UserData.HighTouchBonus);
    }

    /// <summary>
    /// The alarms are enabled first so that finding them off proves the choice did it, and they are
    /// off as soon as the row is chosen, before its talk ends. The row has jump 0, so the menu
    /// stays with the alarm group and speaks that group's own talk again, the one that was said on
    /// entering it.
    /// </summary>
    [Fact]
    public void Switching_every_situation_alarm_off_saves_resets_and_returns_to_the_group_with_its_talk()
    {
        using var rig = new ConciergeRig(Menu());
        foreach (var a in Save.AlarmSettings.Situation) a.Enable = true;
        rig.Concierge.StartupConcierge(true);
        rig.Choose("アラーム");
        rig.Session.Step(20);
        rig.Choose("ぜんぶオフ");
        Assert.All(Save.AlarmSettings.Situation, a => Assert.False(a.Enable));
        Assert.Equal("ぜんぶ切ったよ", rig.Talk.Last!.Text);
        rig.Talk.End();
        rig.Session.Step(20);
        Assert.Equal("アラームだね", rig.Talk.Last!.Text);
        Assert.Equal(["ぜんぶオフ", "明日の天気", "もどる"], rig.Shown());
    }

    /// <summary>
    /// Pausing must close the menu without a farewell, hence the unchanged number of spoken lines.
    /// The talk is stopped, and the voice input goes from the menu's set3 back to set1.
    /// </summary>
    [Fact]
    public void Going_to_the_background_closes_the_menu_silently_and_gives_the_voice_input_back()
    {
        using var rig = new ConciergeRig(Menu());
        var voice = rig.Voice;
        voice.StartInput("set1", _ => true);
        rig.Concierge.StartupVoiceConcierge();
        rig.Session.StepSeconds(1.6f);
        Assert.Equal("set3", voice.DicName);
        int talks = rig.Talk.Lines.Count;
        EngineLoop.Pause(true);
        EngineLoop.Pause(false);
        Assert.False(rig.Concierge.IsOpen);
        Assert.Equal("set1", voice.DicName);
        Assert.Equal(talks, rig.Talk.Lines.Count);
        Assert.True(rig.Talk.Stops > 0);
    }

    /// <summary>
    /// Choosing the exit row keeps the menu open until the farewell ends, whereas switching the
    /// panel off closes it at once. In the second half the last text is still the start line, which
    /// shows that no farewell was added.
    /// </summary>
    [Fact]
    public void Exit_says_farewell_and_closes_after_it_and_a_cancelled_panel_just_closes()
    {
        using var rig = new ConciergeRig(Menu());
        rig.Concierge.StartupConcierge(true);
        rig.Choose("おわり");
        Assert.Equal(("またね", true), (rig.Talk.Last!.Text, rig.Talk.Last.AutoEnd));
        Assert.True(rig.Concierge.IsOpen);
        rig.Talk.End();
        Assert.False(rig.Concierge.IsOpen);

        rig.Concierge.StartupConcierge(true);
        rig.Choices.Off();
        Assert.False(rig.Concierge.IsOpen);
        Assert.Equal("なにする？", rig.Talk.Last!.Text);
    }

    /// <summary>
    /// The only row of the first group asks for relation 9, so nothing can be offered and the
    /// farewell is said instead of showing an empty panel. The table also has no START talk, and
    /// the opening must carry on without it.
    /// </summary>
    [Fact]
    public void An_empty_group_closes_with_the_farewell_and_a_missing_talk_does_not_block_its_feature()
    {
        var table = Table([Row("ひみつ", Func.FUNC_CAMERA, 0, Label.NONE, relation: 9), Separator, Row("x", Func.EXIT)], [Line(Label.END, "またね")]);
        using var rig = new ConciergeRig(table);
        rig.Concierge.StartupConcierge(true);
        Assert.Equal("またね", rig.Talk.Last!.Text);
        rig.Talk.End();
        Assert.False(rig.Concierge.IsOpen);
    }

    /// <summary>
    /// The mark in the choice text is replaced by the saved tab name before the row is shown. The
    /// choice stores an action under AddMemoKeyString and loads the memo scene, which takes the
    /// action out and opens the add-memo view. Popping null therefore means the action was used,
    /// not that it was never stored.
    /// </summary>
    [Fact]
    public void The_memo_tab_choice_shows_the_users_tab_names_and_leaves_the_memo_action()
    {
        var table = Table([Row("<Tab2Name>に書く", Func.FUNC_MEMOTAB2, 0, Label.ADD_MEMO)], [Line(Label.ADD_MEMO, "書こう")]);
        using var rig = new ConciergeRig(table);
        Save.Tab2Name = "しごと";
        Save.TabOrder = (int)Kuon.Memo.MemoScene.TabOrder._312;
        EngineLoop.World.Scenes.Register("Memo", _ => new GameObject("Memo").AddComponent<Kuon.Memo.MemoScene>());
        rig.Concierge.StartupConcierge(true);
        Assert.Equal(["しごとに書く"], rig.Shown());
        rig.Choices.OnChoice(0);
        rig.Talk.End();
        Assert.True(rig.Session.StepUntil(() => SceneSystem.Instance!.MainScene is Kuon.Memo.MemoScene { Enabled: true }, 600));
        // the memo screen takes the stored action at its load end and runs it
        Assert.Null(ActionStoreSystem.Instance.PopAction(ConciergeManager.AddMemoKeyString));
        var memo = EngineObject.FindObjectsOfType<Kuon.Memo.MemoScene>(true).Single();
        Assert.True(memo.IsAddMemoOpen);
        // Positions count from 0: tab 3 is at 0, tab 1 at 1 and tab 2 at 2.
        Assert.Equal(2, memo.SelectedTab); // order 3, 1, 2: memo tab 2 is on the right
    }

    /// <summary>
    /// Choosing a row while the first line plays cuts that line off. Its stop must not be taken for
    /// a normal end, or ふたつめ would be spoken over the answer. The exact list of texts proves it was
    /// not, and IsPlaying that the answer itself was left running.
    /// </summary>
    [Fact]
    public void A_talk_cut_short_by_a_choice_does_not_go_on_with_its_next_line()
    {
        var table = Table([Row("カメラ", Func.FUNC_CAMERA, 0, Label.CAMERA)],
            [Line(Label.START, "ひとつめ", next: true), Line(Label.NONE, "ふたつめ"), Line(Label.CAMERA, "写真だね")]);
        using var rig = new ConciergeRig(table);
        rig.Concierge.StartupConcierge(true);
        Assert.Equal("ひとつめ", rig.Talk.Last!.Text);
        rig.Choose("カメラ");
        Assert.Equal(["ひとつめ", "写真だね"], rig.Talk.Texts);
        Assert.True(rig.Talk.IsPlaying);
    }

    /// <summary>
    /// The tab is chosen by a stored action that the settings scene runs once it is loaded, so the
    /// test waits for the scene to be enabled and steps a few more frames before reading the
    /// toggle. The empty store at the end shows that the action was taken.
    /// </summary>
    [Fact]
    public void The_situation_alarm_choice_opens_the_alarm_settings_on_their_second_tab()
    {
        var table = Table([Row("お知らせアラーム", Func.FUNC_SITUATION, 0, Label.SITUATION)], [Line(Label.SITUATION, "開くね")]);
        using var rig = new ConciergeRig(table);
        Kuon.AlarmScreens.AlarmSettingsScene.Register();
        rig.Concierge.StartupConcierge(true);
        rig.Choose("お知らせアラーム");
        rig.Talk.End();
        Assert.True(rig.Session.StepUntil(() => SceneSystem.Instance!.MainScene is Kuon.AlarmScreens.AlarmSettingsScene { Enabled: true }, 600));
        rig.Session.Step(5);
        var page = EngineObject.FindObjectsOfType<Kuon.AlarmScreens.AlarmPageController>().Single();
        Assert.True(page.tab2Toggle!.IsOn);
        Assert.Null(ActionStoreSystem.Instance.PopAction(ConciergeManager.SetAlarmKeyString));
    }
}
