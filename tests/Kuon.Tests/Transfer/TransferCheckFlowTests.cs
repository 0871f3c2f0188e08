/*
 * Runs the old device headless against a local transfer server and checks what the completion
 * check does to the pending transfer, the saved data and the alarms. Each test starts from
 * Uploaded, which leaves the app on the pending panel with a code issued. The test then sets the
 * server's side, by editing or removing the record, moving the server clock or faking an answer,
 * and presses the check. Waiting, or up to nineteen failed checks, keeps the transfer pending. A
 * complete record belonging to this device wipes the data, while a foreign or vanished one only
 * drops the pending transfer.
 */
using Kuon.Alarm;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.TestSupport;
using Kuon.Transfer;

namespace Kuon.Tests.Transfer;

/// <summary>The old device's pending panel: the completion check, its outcomes, the wipe and the error count.</summary>
public sealed class TransferCheckFlowTests
{
    /// <summary>
    /// Takes a fresh old device through the real screens up to the pending panel. The caller owns
    /// the returned rig and has to dispose it, which stops the app and the server and removes the
    /// folders.
    /// </summary>
    private static (TransferFlowRig rig, string code) Uploaded(bool faulty = false)
    {
        var rig = new TransferFlowRig(faulty);
        rig.StartOld();
        rig.OpenPasswordEntry();
        rig.Upload("abcd");
        // The first line of the pending file is the issued code, the key by which the tests find
        // the record on the server.
        return (rig, rig.PendingLines()[0]);
    }

    [Fact]
    public void Waiting_tells_not_complete_and_the_link_dialog_leads_back_to_the_panel()
    {
        var (rig, _) = Uploaded();
        // A deconstructed variable can't be declared with using, so a second name takes over the
        // disposal of the same rig.
        using var _r = rig;
        // Tapped directly instead of through rig.Check(), because this outcome opens the config's
        // own link dialog and Check reads the dialog service.
        rig.Tap(rig.Src.InitTryButton!);
        rig.AnswerPanel(rig.Config.dialogUrl!, 0);
        Assert.Contains("引き継ぎはまだ完了していません", rig.Config.dialogUrl!.textsUi[0]!.Value);
        rig.WaitUntil(() => rig.Config.State == TransferConfig.TransferState.ShowTransferInfo);
        Assert.True(SaveSystem.IsTranserData());
        Assert.True(rig.Src.IsShowing);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)] // complete counts before the re-upload mark
    public void ACompleteRecordWipesTheDeviceAndNothingIsWrittenBack(bool complete, bool reUpload)
    {
        var (rig, code) = Uploaded();
        using var _r = rig;
        // Marks the stored record by hand, which stands for a new device finishing the move
        // without having to run one.
        rig.Edit(code, r => { r.IsComplete = complete; r.ReUpload = reUpload; });
        Assert.Equal("引き継ぎが完了しました。\nこの端末のデータは\n使えなくなります。", rig.Check());
        rig.AnswerDialog(0);
        Assert.Equal("新しい端末でも、またよろしくね。", rig.DialogText());
        // The farewell has no active button, so the user has no way to leave it and carry on with
        // the wiped app.
        Assert.DoesNotContain(rig.OpenDialog().Buttons, b => b.GameObject.ActiveSelf);
        var root = rig.OldFolder.DataRoot;
        foreach (var entry in new[] { "Data", "Photo", "Calendar", "Memo", "Diet", "InfoData" })
            Assert.False(Path.Exists(Path.Combine(root, entry)), entry + " is still there");

        // a save asked for, ten minutes on, the app paused and back: nothing comes back
        SaveSystem.Instance!.SaveData!.CharacterData.NowRelationLevel = 99;
        // The changed level gives the save something to write, so a record still able to write
        // itself would bring the Data folder back.
        SaveSystem.Instance.Save();
        rig.App!.Session.Clock.Advance(TimeSpan.FromMinutes(10));
        rig.App.Step(600);
        EngineLoop.Pause(true);
        rig.App.Step(5);
        EngineLoop.Pause(false);
        rig.App.Step(60);
        // whatever those frames asked to save is on disk once the writer is idle
        Assert.True(rig.App.StepUntilWritten(() => SaveSystem.Instance!.Writer!.IsIdle));
        // Checked only after the writer is idle; earlier, a write still in the queue would go
        // unnoticed.
        Assert.False(Directory.Exists(Path.Combine(root, "Data")), "a record wrote itself back");
        Assert.False(File.Exists(Path.Combine(root, "InfoData")));
        // The back key is the other way out of a dialog, and it must leave the farewell standing
        // too.
        Fingers.Back(rig.App.Session);
        Assert.Equal("新しい端末でも、またよろしくね。", rig.DialogText());
        Assert.True(AlarmSystem.Instance!.IsAlarmPause, "no alarm rings after the wipe");
    }

    [Fact]
    public void Another_devices_record_is_dropped_without_a_wipe()
    {
        var (rig, code) = Uploaded();
        using var _r = rig;
        // IsComplete is set as well, so the test proves the order: the device's Guid is compared
        // first. Were completion looked at first, this record would wipe a device it does not
        // belong to.
        rig.Edit(code, r => { r.Guid = Guid.NewGuid().ToString(); r.IsComplete = true; });
        Assert.Equal("端末の情報が正しくありません。", rig.Check());
        rig.AnswerDialog(0);
        Assert.True(rig.App!.StepUntil(() => rig.App.Loaded(TransferConfig.OptionSceneName) && !rig.Src.IsShowing, 300));
        Assert.False(SaveSystem.IsTranserData());
        // The save file is still there, so only the pending transfer was given up, not the user's
        // data.
        Assert.True(File.Exists(Path.Combine(rig.OldFolder.DataRoot, "Data", "SaveData0")));
        Assert.False(AlarmSystem.Instance!.IsAlarmPause);
    }

    [Fact]
    public void A_vanished_record_drops_the_pending_file_and_reloads_the_option_scene()
    {
        var (rig, code) = Uploaded();
        using var _r = rig;
        // Taken before the check because the same scene name is loaded before and after. Only the
        // destruction of this object shows that the scene was really loaded anew.
        var before = EngineObject.FindObjectOfType<Kuon.Option.OptionScene>();
        // Asserts that a record was there to remove, so the outcome below comes from its
        // disappearance and not from a mistaken code.
        Assert.True(rig.Remove(code));
        Assert.Equal("この端末のデータは新しい端末に引き継がれました。", rig.Check());
        rig.AnswerDialog(0);
        Assert.True(rig.App!.StepUntil(() => before!.IsDestroyed && rig.App.Loaded(TransferConfig.OptionSceneName), 300));
        Assert.False(SaveSystem.IsTranserData());
        Assert.False(rig.Src.IsShowing);
        Assert.True(File.Exists(Path.Combine(rig.OldFolder.DataRoot, "Data", "SaveData0")));
    }

    [Fact]
    public void An_expired_record_marked_for_re_upload_is_uploaded_again_under_a_new_code_and_the_old_one_is_gone()
    {
        var (rig, code) = Uploaded();
        using var _r = rig;
        // This mark is what separates the case from a plain expiry: with it the check uploads
        // again, without it the transfer is dropped.
        rig.Edit(code, r => r.ReUpload = true);
        // Eleven days on the server's clock put the record past its limit without any real
        // waiting.
        rig.Server.Time.Advance(TimeSpan.FromDays(11));
        Assert.Equal("もう一度お試しください。", rig.Check());
        rig.AnswerDialog(0);
        Assert.Contains("引き継ぎコードを発行しました", rig.DialogText());
        rig.AnswerDialog(0);
        rig.WaitUntil(() => rig.Config.State == TransferConfig.TransferState.ShowTransferInfo && rig.Src.IsShowing);
        var lines = rig.PendingLines();
        Assert.NotEqual(code, lines[0]);
        // The panel has to show the code now in the pending file; the old one would lead a new
        // device to a record with no files.
        Assert.Equal(lines[0], rig.Src.Code!.Value);
        // the replaced record keeps only its tombstone, so its code is not issued again
        Assert.True(rig.Record(code)!.FilesDeleted);
        Assert.Empty(rig.Files(code));
        Assert.NotNull(rig.Record(lines[0]));
        // The password is carried over to the new upload, so the user doesn't have to enter it
        // again.
        Assert.Equal("abcd", rig.Src.TextPassword);
    }

    [Fact]
    public void An_expired_record_is_dropped_with_its_limit()
    {
        var (rig, _) = Uploaded();
        using var _r = rig;
        // Read before the check, since the pending file is gone once the dialog has been answered.
        // The fourth line holds the limit as the dialog prints it.
        var limit = rig.PendingLines()[3];
        rig.Server.Time.Advance(TimeSpan.FromDays(11));
        Assert.Equal("引き継ぎが完了していません。\n有効期限：" + limit, rig.Check());
        rig.AnswerDialog(0);
        Assert.True(rig.App!.StepUntil(() => !SaveSystem.IsTranserData() && rig.App.Loaded(TransferConfig.OptionSceneName), 300));
    }

    [Fact]
    public void Nineteen_failed_checks_reopen_the_panel_and_the_twentieth_drops_the_pending_transfer()
    {
        var (rig, _) = Uploaded();
        using var _r = rig;
        // The faked answer stays in place until the fault is replaced, so every check in this test
        // fails.
        rig.Answer("/status", 500, "{}");
        for (int i = 1; i <= 19; i++)
        {
            // DialogText joins the active texts with a bar, so this dialog shows two of them, a
            // title and a message.
            Assert.Equal("データの引き継ぎ|通信中に問題が起きました。\nもう一度お試しください。", rig.Check());
            rig.AnswerDialog(0);
            rig.WaitUntil(() => rig.Config.State == TransferConfig.TransferState.ShowTransferInfo);
            // One failed check adds exactly one: the count reads 1 after the first and 19 after
            // the last round, with the transfer still pending.
            Assert.Equal(i, rig.Config.RetryCount);
            Assert.True(rig.Src.IsShowing);
            Assert.True(SaveSystem.IsTranserData());
        }
        // The twentieth failure opens a dialog like the others, but answering it brings a second
        // one with the error number, and answering that drops the transfer.
        rig.Check();
        rig.AnswerDialog(0);
        Assert.Equal("エラーが起きました（3010）", rig.DialogText());
        rig.AnswerDialog(0);
        Assert.True(rig.App!.StepUntil(() => !SaveSystem.IsTranserData() && rig.App.Loaded(TransferConfig.OptionSceneName), 300));
        Assert.False(AlarmSystem.Instance!.IsAlarmPause);
    }

    [Fact]
    public void A_check_pressed_twice_in_one_frame_asks_once()
    {
        var (rig, _) = Uploaded();
        using var _r = rig;
        int asked = 0;
        rig.Fault = ctx =>
        {
            // Requests are handled off the test's thread, hence the interlocked count. Returning
            // false below lets the real route answer, so the check runs its normal course.
            if ((ctx.Request.Path.Value ?? "").EndsWith("/status", StringComparison.Ordinal)) Interlocked.Increment(ref asked);
            return Task.FromResult(false);
        };
        // The callbacks are called directly because rig.Tap steps a frame after each press. Two
        // calls with no step between them fall in one frame, and the third comes while the first
        // check is under way.
        rig.Src.OnClickInitTryCallback();
        rig.Src.OnClickInitTryCallback();
        rig.App!.Step();
        rig.Src.OnClickInitTryCallback();
        // The dialog opens only after the server has answered, so the count is read when the check
        // is over.
        rig.AnswerPanel(rig.Config.dialogUrl!, 0);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void The_pending_panel_opens_at_start_and_holds_the_alarms()
    {
        var (rig, code) = Uploaded();
        using var _r = rig;
        // Starts the app again on the same folder, where the existing save file is kept. With
        // openOption false the rig doesn't load the option scene itself, so the next line proves
        // that the launch chose it.
        rig.StartOld(openOption: false);
        Assert.Equal(TransferConfig.OptionSceneName, rig.App!.MainScene);
        rig.WaitUntil(() => rig.Src.IsShowing);
        Assert.Equal(code, rig.Src.Code!.Value);
        Assert.True(AlarmSystem.Instance!.IsAlarmPause);
    }
}
