/*
 * Drives the resets, the character restore and the transfer of the settings page through their
 * dialogs with OptionRig. Refusal tests wait for the files to rest, walk the answers, wait again
 * and compare the bytes of SaveData0. Confirmation tests check the texts and buttons at each step,
 * then poll the save file until the change has arrived. Waiting matters on both sides, since
 * writes land some time after the action that causes them.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Dialogs;
using Kuon.Option;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Option;

/// <summary>The settings page's one-shot operations answered with real taps: refusals change nothing, confirmations act once.</summary>
public sealed class ResetFlowTests
{
    /// <summary>
    /// A save at the final stage with the voice key, which the growth and voice resets need to
    /// reach their confirmations; a voice level below 7 gets a refusal message instead.
    /// </summary>
    private static void Last(SaveData d, int voice = 7)
    {
        d.CharacterData.RelationLevel = 11;
        d.CharacterData.NowRelationLevel = 11;
        d.CharacterData.NowVoiceStoryLevel = voice;
        d.ProductData.AddItemUnlockKey(Kind.Function, OptionRules.VoiceRecoKey);
    }

    /// <summary>Lets the first writes of the launch settle, so what follows compares against files at rest.</summary>
    private static byte[] Settled(OptionRig o)
    {
        // A condition that is never true makes this wait out its time instead of stopping at the
        // first write.
        o.Rig.StepUntilWritten(() => false, 0.4);
        return o.SaveBytes;
    }

    /// <summary>Taps "button" on each dialog in turn; a null answer is the back key (the dialog cancelled).</summary>
    private static void Walk(OptionRig o, string?[] answers)
    {
        foreach (var a in answers)
        {
            if (a == null)
            {
                // Waits until the dialog has finished opening, so that the back key reaches it;
                // the 20 steps afterwards let it close before the next answer.
                o.OpenDialog();
                o.PressBack();
                o.Rig.Step(20);
            }
            else o.Answer(a);
        }
    }

    /// <summary>
    /// The last answer of each case is the refusal, and those before it confirm. For example, "初期化"
    /// then null accepts the first question of the growth reset and backs out of the second.
    /// </summary>
    public static TheoryData<string, string?[]> Refusals => new()
    {
        { "KuonInit", ["キャンセル"] },
        { "KuonInit", [null] },
        { "KuonInit", ["初期化", "キャンセル"] },
        { "KuonInit", ["初期化", null] },
        { "VoiceReset", ["キャンセル"] },
        { "VoiceReset", ["リセット", "キャンセル"] },
        { "VoiceReset", ["リセット", null] },
        { "SleepInit", ["キャンセル"] },
        { "SleepInit", [null] },
        { "CalendarClear", ["キャンセル"] },
        { "CalendarClear", [null] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Every_refusal_at_every_step_leaves_the_save_files_as_they_were(string row, string?[] answers)
    {
        // Level, voice and sleep record are all seeded, so a reset that ran despite the refusal
        // would have something to alter.
        using var o = new OptionRig(d => { Last(d); d.SleepData.SleepReco.RegisterSleepTime(new DateTime(2026, 12, 20, 7, 0, 0), new DateTime(2026, 12, 19, 23, 0, 0), false); });
        var before = Settled(o);
        var level = o.Memory.CharacterData.NowRelationLevel;
        o.TapRow(row);
        Walk(o, answers);
        // Gives an unwanted write time to land; comparing at once could pass before it reached the
        // file.
        o.Rig.StepUntilWritten(() => false, 0.4);
        Assert.False(o.AnyDialog);
        Assert.Equal(before, o.SaveBytes);
        Assert.Equal(level, o.Memory.CharacterData.NowRelationLevel);
        Assert.Equal(Kuon.Option.OptionScene.SceneName, o.Rig.MainScene);
    }

    /// <summary>
    /// These walks include the question with the "ある" and "ない" buttons. Answering "ない" ends the
    /// restore with one more message to close, while "ある" leads to a final question that can still
    /// be refused.
    /// </summary>
    public static TheoryData<string?[]> RestoreRefusals => new()
    {
        { new string?[] { "キャンセル" } },
        { new string?[] { null } },
        { new string?[] { "OK", "ない", "OK" } },
        { new string?[] { "OK", "ある", "キャンセル" } },
        { new string?[] { "OK", "ある", null } },
    };

    [Theory]
    [MemberData(nameof(RestoreRefusals))]
    public void Every_refusal_of_the_restore_leaves_the_save_files_as_they_were(string?[] answers)
    {
        // Level 5 lies below the final stage, so the restore is on offer and its questions appear.
        using var o = new OptionRig(d => { d.CharacterData.RelationLevel = 5; d.CharacterData.NowRelationLevel = 5; });
        var before = Settled(o);
        o.TapRow("KuonReturn");
        foreach (var a in answers)
        {
            if (a == null) { o.OpenDialog(); o.PressBack(); o.Rig.Step(20); continue; }
            var url = o.Config.urlDialog!;
            // The link dialog is held by the page itself, so its button is tapped directly; Answer
            // looks only at the current dialog of the dialog service.
            if ((a == "ある" || a == "ない") && url.IsShowing)
            {
                o.Rig.StepUntil(() => url.animator!.GetCurrentAnimatorStateInfo(0).Name == "On", 120);
                o.Session.Tap(url.Buttons.First(b => b.text!.Value == a).GameObject);
                o.Rig.Step(20);
                continue;
            }
            o.Answer(a);
        }
        o.Rig.StepUntilWritten(() => false, 0.4);
        Assert.Equal(before, o.SaveBytes);
        Assert.Equal(5, o.Memory.CharacterData.RelationLevel);
        Assert.False(ConfigPage.WazReturn11);
    }

    [Fact]
    public void The_growth_reset_needs_two_confirmations_then_goes_home_with_the_reset_saved()
    {
        using var o = new OptionRig(d => Last(d));
        o.TapRow("KuonInit");
        // DialogTexts lists only active text objects, so empty entries are dropped from the
        // expected texts.
        Assert.Equal(ConfigPage.InitFirst.Where(t => t.Length > 0), o.DialogTexts());
        Assert.Equal(["初期化", "キャンセル"], o.DialogButtons());
        o.Answer("初期化");
        Assert.Equal(ConfigPage.InitSecond, o.DialogTexts());
        o.Answer("初期化");
        Assert.True(o.LeftForHome());
        Assert.True(o.Rig.StepUntilWritten(() => o.Saved.CharacterData.NowRelationLevel == 1));
        // The reset takes the current level back to 1 but keeps the reached level at 11.
        Assert.Equal(11, o.Saved.CharacterData.RelationLevel);
    }

    /// <summary>
    /// A null message marks the one case in which the reset may go ahead; the others get a single
    /// explanation with only an OK button.
    /// </summary>
    public static TheoryData<int, int, string[]?> VoiceCases => new()
    {
        { 10, 0, ConfigPage.VoiceLocked },
        { 11, 6, ConfigPage.VoiceRetraining },
        { 11, 7, null },
    };

    [Theory]
    [MemberData(nameof(VoiceCases))]
    public void The_voice_reset_answers_for_the_stage_and_only_at_the_end_asks_twice(int level, int voice, string[]? message)
    {
        // The levels are set after Last, which would otherwise overwrite them with 11.
        using var o = new OptionRig(d => { Last(d, voice); d.CharacterData.NowRelationLevel = level; d.CharacterData.RelationLevel = level; });
        o.TapRow("VoiceReset");
        if (message != null)
        {
            Assert.Equal(message, o.DialogTexts());
            Assert.Equal(["OK"], o.DialogButtons());
            o.Answer("OK");
            Assert.Equal(voice, o.Memory.CharacterData.NowVoiceStoryLevel);
            return;
        }
        Assert.Equal(ConfigPage.VoiceFirst.Where(t => t.Length > 0), o.DialogTexts());
        o.Answer("リセット");
        Assert.Equal(ConfigPage.VoiceSecond, o.DialogTexts());
        o.Answer("リセット");
        Assert.True(o.LeftForHome());
        Assert.Equal(Kuon.Home.GameScene.SceneName, o.Rig.MainScene);
        Assert.True(o.Rig.StepUntilWritten(() => o.Saved.CharacterData.NowVoiceStoryLevel == 0));
    }

    [Fact]
    public void The_sleep_record_reset_saves_before_its_message()
    {
        // One night from 23:00 to 7:00; the later time is passed first.
        using var o = new OptionRig(d => d.SleepData.SleepReco.RegisterSleepTime(new DateTime(2026, 12, 20, 7, 0, 0), new DateTime(2026, 12, 19, 23, 0, 0), false));
        Assert.NotEmpty(o.Memory.SleepData.SleepReco.RecordList);
        o.TapRow("SleepInit");
        Assert.Equal(ConfigPage.SleepQuestion, o.DialogTexts().Last());
        o.Answer("初期化");
        // The file is polled while the closing message is still unanswered, so the save cannot
        // depend on the user tapping OK.
        Assert.True(o.Rig.StepUntilWritten(() => o.Saved.SleepData.SleepReco.RecordList.Count == 0), "the emptied record was not saved");
        Assert.Equal([ConfigPage.SleepDone], o.DialogTexts());
        Assert.Equal(Kuon.Option.OptionScene.SceneName, o.Rig.MainScene);
    }

    [Fact]
    public void The_transfer_below_the_final_stage_only_explains()
    {
        using var o = new OptionRig(d => { d.CharacterData.RelationLevel = 10; d.CharacterData.NowRelationLevel = 10; });
        var rows = ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath)!.TextSheet.Param;
        var before = Settled(o);
        o.TapRow("Transfer");
        // The texts come from the transfer sheet, and row 25 is a format string filled with 10,
        // the same number as the seeded level.
        Assert.Equal([rows[28].Text, string.Format(rows[25].Text, 10)], o.DialogTexts());
        Assert.Equal(["OK"], o.DialogButtons());
        o.Answer("OK");
        o.Rig.StepUntilWritten(() => false, 0.3);
        Assert.Equal(before, o.SaveBytes);
    }

    /// <summary>
    /// Takes the place of the page's transfer handler and notes the button index it is given, so
    /// confirming starts no real transfer.
    /// </summary>
    private sealed class RecordingTransfer : IOptionTransfer
    {
        public readonly List<int> Answers = new();
        public void ShowTransferInfo() { }
        public void TransferStart(int button) => Answers.Add(button);
    }

    [Fact]
    public void The_transfer_at_the_final_stage_asks_and_saves_the_options_at_once()
    {
        using var o = new OptionRig(d => Last(d));
        var transfer = new RecordingTransfer();
        o.Config.transferConfig = transfer;
        // Changes a setting on the page without leaving it, so that the question itself has to
        // cause the save that is polled below.
        o.Config.textSpeed!.Value = 0.2f;
        var rows = ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath)!.TextSheet.Param;
        o.TapRow("Transfer");
        Assert.Equal([rows[28].Text, rows[26].Text], o.DialogTexts());
        Assert.Equal(["OK", "キャンセル"], o.DialogButtons());
        Assert.True(o.Rig.StepUntilWritten(() => Math.Abs(o.Saved.OptionData.TextSpeed - 0.2f) < 0.01f), "the options were not saved with the question");
        o.Answer("OK");
        // OK is the first button, so the handler gets index 0, and exactly once.
        Assert.Equal([0], transfer.Answers);
    }
}
