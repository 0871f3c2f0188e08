/*
 * Follows a transfer from the new device's side: entering the code and password, claiming the
 * record, restoring its files, reporting completion and relaunching on the restored data. Most
 * tests first call UploadFromOld to put a real record on the server, then StartNew, which stops
 * the old app, since the rig runs one app at a time. Enter types the two fields, presses Decide
 * and returns either the local warning or the text of the launch dialog that follows. Faults are
 * set after StartNew so that the upload itself meets a working server.
 */
using Kuon.Data.Save;
using Kuon.Launch;
using Kuon.Transfer;

namespace Kuon.Tests.Transfer;

/// <summary>The new device's side and the whole move: two headless apps on two data folders against one server.</summary>
public sealed class TransferDownloadFlowTests
{
    /// <summary>
    /// Seven letters and digits, inside the four to eight that the entry accepts.
    /// </summary>
    private const string Password = "abcd12";
    private const string Memo = "0f8fad5b-d9cb-469f-a165-70867728950e.memo";

    /// <summary>The old device uploads (its user 山田 花子 at level 23 with a wake-up alarm at 6:45); the code.</summary>
    private static string UploadFromOld(TransferFlowRig rig)
    {
        // Level 23 differs from the rig's default of 11, so finding it on the new device shows
        // that the value came with the move.
        rig.StartOld(level: 23, edit: d => { d.AlarmSettings.AlarmHour = 6; d.AlarmSettings.AlarmMinute = 45; });
        Directory.CreateDirectory(Path.Combine(rig.OldFolder.DataRoot, "Memo"));
        // Written straight into the data folder before the upload, so it travels with it. The
        // tests then use this one file to tell whether a restore took place.
        File.WriteAllText(Path.Combine(rig.OldFolder.DataRoot, "Memo", Memo), "買い物");
        rig.OpenPasswordEntry();
        rig.Upload(Password);
        return rig.PendingLines()[0];
    }

    /// <summary>
    /// Returns "warning" when the entry is refused on the device, otherwise the text of the dialog
    /// that ends the attempt. Type taps beside each field, so both edits have ended and been
    /// cleaned before Decide is pressed.
    /// </summary>
    private static string Enter(TransferFlowRig rig, string code, string password)
    {
        rig.Type(rig.Setting.inputCode!, code);
        rig.Type(rig.Setting.inputPassword!, password);
        rig.Tap(rig.Setting.DecideButton!);
        rig.App!.Step(2);
        return rig.Setting.WarningShown ? "warning" : LaunchDialogText(rig);
    }

    /// <summary>
    /// An outcome may appear in either of two dialogs, so it waits for whichever comes. The plain
    /// one must also have finished its opening animation.
    /// </summary>
    private static string LaunchDialogText(TransferFlowRig rig)
    {
        var d = rig.Launch.errorDialog!;
        rig.WaitUntil(() => d.IsShowing && d.animator!.GetCurrentAnimatorStateInfo(0).Name == "On"
            || rig.Launch.errorDialogUrl!.IsShowing);
        return d.IsShowing ? d.text!.Value : rig.Launch.errorDialogUrl!.textsUi[0]!.Value;
    }

    /// <summary>
    /// The first five rows break one rule each: seven digits, a letter in the code, three
    /// characters, an underscore, and a yen sign that is turned into its full-width form. The last
    /// is too long in both fields, is cut to 12345678 and abcdefgh, and so passes.
    /// </summary>
    [Theory]
    [InlineData("1234567", "abcd", "1234567", "abcd")]
    [InlineData("1234567a", "abcd", "1234567a", "abcd")]
    [InlineData("12345678", "abc", "12345678", "abc")]
    [InlineData("12345678", "ab_d", "12345678", "ab_d")]
    [InlineData("12345678", "ab¥d", "12345678", "ab￥d")]
    [InlineData("123456789", "abcdefghij", "12345678", "abcdefgh")] // the fields take no more than 8, then it is sent
    public void TheEntryIsCleanedWhenAnEditEndsAndRefusedUnlessItKeepsTheRules(string code, string password, string shownCode, string shownPassword)
    {
        using var rig = new TransferFlowRig();
        rig.StartNew();
        int sent = 0;
        rig.Fault = ctx => { Interlocked.Increment(ref sent); return Task.FromResult(false); };
        string outcome = Enter(rig, code, password);
        Assert.Equal(shownCode, rig.Setting.inputCode!.Text);
        Assert.Equal(shownPassword, rig.Setting.inputPassword!.Text);
        // Judges the texts as shown after cleaning, not as typed, since those are what Decide
        // works on.
        bool valid = shownCode.Length == 8 && shownCode.All(char.IsAsciiDigit) && shownPassword.All(char.IsAsciiLetterOrDigit) && shownPassword.Length >= 4;
        if (valid)
        {
            // No record exists under this code, yet the message is the one for a wrong password,
            // so the answer doesn't tell whether a code is in use.
            Assert.Equal("パスワードがちがいます。\nもう一度入力してください。", outcome);
            Assert.True(sent > 0);
        }
        else
        {
            Assert.Equal("warning", outcome);
            // Thirty more frames give a request that should not exist the time to show up before
            // the count is read.
            rig.App!.Step(30);
            Assert.Equal(0, sent);
            Assert.Equal(TransferLaunch.TransferState.None, rig.Launch.State);
        }
        Assert.False(Directory.Exists(Path.Combine(rig.NewFolder.DataRoot, "Memo")));
    }

    [Fact]
    public void The_move_restores_the_data_greets_by_the_records_name_relaunches_on_it_and_the_old_device_wipes_once()
    {
        using var rig = new TransferFlowRig();
        string code = UploadFromOld(rig);

        rig.StartNew();
        // The greeting joins the family and given names, 山田 and 花子, without a space.
        Assert.Equal("山田花子さんのデータの\n引き継ぎが完了しました。", Enter(rig, code, Password));
        // Only the end is compared, because the restored text has something before the memo's own
        // words, closed by an @.
        Assert.EndsWith("@買い物", File.ReadAllText(Path.Combine(rig.NewFolder.DataRoot, "Memo", Memo)));
        Assert.True(rig.Record(code)!.IsComplete);
        // until the relaunch, nothing of the fresh records overwrites what came
        var restored = File.ReadAllBytes(Path.Combine(rig.NewFolder.DataRoot, "Data", "SaveData0"));
        // Asks for a save while the running app still holds the records of its first start. Had it
        // reached the disk, the bytes compared below would differ.
        SaveSystem.Instance!.Save();
        rig.App!.Step(60);
        // Real time, not frames, for any write going on outside the frame loop.
        Thread.Sleep(100);
        rig.App.Step(5);
        Assert.Equal(restored, File.ReadAllBytes(Path.Combine(rig.NewFolder.DataRoot, "Data", "SaveData0")));
        rig.AnswerDialog(rig.Launch.errorDialog!);
        // Answering the dialog sends the app through the launch again; it has arrived when the
        // flag is set and the main scene is no longer the launch scene.
        Assert.True(rig.App!.StepUntil(() => LaunchScene.WazTransferred && rig.App.MainScene is { } m && m != LaunchScene.SceneName, 1500));
        var data = SaveSystem.Instance!.SaveData!;
        Assert.Equal(23, data.CharacterData.NowRelationLevel);
        Assert.Equal((6, 45), (data.AlarmSettings.AlarmHour, data.AlarmSettings.AlarmMinute));
        Assert.Equal("山田", data.UserData.FamilyName);

        // the same code again on a third device, even with the right password: already complete
        rig.StartNew(rig.Folder());
        // The third device gets a folder of its own, so the restored data in NewFolder stays as it
        // is for the last check.
        Assert.Equal("この引き継ぎはすでに完了しています。", Enter(rig, code, Password));

        // the old device starts on its pending panel, checks, and wipes
        rig.StartOld(openOption: false);
        rig.WaitUntil(() => rig.Src.IsShowing);
        Assert.Equal("引き継ぎが完了しました。\nこの端末のデータは\n使えなくなります。", rig.Check());
        rig.AnswerDialog(0);
        Assert.Equal("新しい端末でも、またよろしくね。", rig.DialogText());
        Assert.False(Directory.Exists(Path.Combine(rig.OldFolder.DataRoot, "Data")));
        Assert.False(Directory.Exists(Path.Combine(rig.OldFolder.DataRoot, "Memo")));
        // The wipe is confined to the old device's folder; the memo lives on in the new one.
        Assert.True(File.Exists(Path.Combine(rig.NewFolder.DataRoot, "Memo", Memo)));
    }

    [Fact]
    public void Decide_pressed_while_typing_ends_the_edit_and_the_captions_stay_after_the_dialog()
    {
        using var rig = new TransferFlowRig();
        rig.StartNew();
        rig.Fault = ctx => Task.FromResult(false);
        var s = rig.Setting;
        rig.Type(s.inputCode!, "12345678");
        // Tapped and typed by hand, as rig.Type would end the edit and the test needs the field to
        // keep the focus until Decide.
        rig.Tap(s.inputPassword!);
        Assert.Equal(0, s.passwordText!.Color.A); // hidden while the field has the focus
        rig.App!.Session.Backend.Type("abcd12345678");
        rig.App.Step();
        Assert.Equal("abcd1234", s.inputPassword!.Text); // as many as the caption allows
        // One press has to do two things: end the edit and submit what was typed.
        rig.Tap(s.DecideButton!);
        rig.App.Step(2);
        Assert.False(s.inputPassword.IsFocused);
        Assert.Equal("パスワードがちがいます。\nもう一度入力してください。", LaunchDialogText(rig));
        rig.AnswerDialog(rig.Launch.errorDialog!);
        rig.App.Step(5);
        Assert.True(s.IsShowing);
        // The caption's alpha went to 0 with the focus and must be back at 1, or the field would
        // stay without its label.
        Assert.Equal(1, s.passwordText.Color.A);
        Assert.Equal(1, s.codeText!.Color.A);
        Assert.Equal(TransferScreens.PasswordCaption, s.passwordText.Value);
    }

    [Fact]
    public void A_wrong_password_keeps_the_entry_and_five_of_them_lock_the_code_even_for_the_right_one()
    {
        using var rig = new TransferFlowRig();
        string code = UploadFromOld(rig);
        rig.StartNew();
        for (int i = 0; i < 5; i++)
        {
            // The passwords run from wrong0 to wrong4. They satisfy the entry's own rules, so each
            // attempt reaches the server and counts towards the lock.
            Assert.Equal("パスワードがちがいます。\nもう一度入力してください。", Enter(rig, code, "wrong" + i));
            rig.AnswerDialog(rig.Launch.errorDialog!);
            Assert.True(rig.Setting.IsShowing);
            Assert.Equal(code, rig.Setting.inputCode!.Text);
            Assert.Equal("wrong" + i, rig.Setting.inputPassword!.Text);
        }
        // The sixth attempt has the right password and is still refused, so the lock is on the
        // code and not on the guess.
        Assert.StartsWith("入力や通信の回数が多すぎるため", Enter(rig, code, Password));
        rig.AnswerDialog(rig.Launch.errorDialog!);
        Assert.False(File.Exists(Path.Combine(rig.NewFolder.DataRoot, "Memo", Memo)));
        // Sixteen minutes on the server's clock outlast the lock, and the same entry then goes
        // through.
        rig.Server.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal("山田花子さんのデータの\n引き継ぎが完了しました。", Enter(rig, code, Password));
    }

    /// <summary>
    /// The last value tells where the refusal leads: an expired code returns to the entry, where
    /// another can be typed, while a version the app can't take ends in the welcome dialog.
    /// </summary>
    [Theory]
    [InlineData("expired", "引き継ぎコードの有効期限が切れています。\n元の端末でもう一度コードを発行してください。", true)]
    [InlineData("version", "このバージョンのデータは引き継げません。\nアプリを最新版に更新してください。", false)]
    public void An_expired_or_newer_record_is_refused_after_the_right_password(string kind, string text, bool backToEntry)
    {
        using var rig = new TransferFlowRig();
        string code = UploadFromOld(rig);
        if (kind == "expired") rig.Server.Time.Advance(TimeSpan.FromDays(11));
        else rig.Edit(code, r => r.AppVersion = "1.16.2");
        rig.StartNew();
        // A wrong password gets the usual message even here, so the state of the record is told
        // only to someone who knows the password.
        Assert.Equal("パスワードがちがいます。\nもう一度入力してください。", Enter(rig, code, "wrong1"));
        rig.AnswerDialog(rig.Launch.errorDialog!);
        Assert.Equal(text, Enter(rig, code, Password));
        rig.AnswerDialog(rig.Launch.errorDialog!);
        if (backToEntry) Assert.True(rig.Setting.IsShowing);
        else Assert.True(rig.App!.StepUntil(() => rig.App.Custom.IsShowing, 120), "the welcome dialog did not come back");
        Assert.False(File.Exists(Path.Combine(rig.NewFolder.DataRoot, "Memo", Memo)));
    }

    [Fact]
    public void A_failing_complete_repeats_its_dialog_at_each_press_and_the_files_stay()
    {
        using var rig = new TransferFlowRig();
        string code = UploadFromOld(rig);
        rig.StartNew();
        // Only the last request fails; the claim and the files still come from the real server,
        // which is why the memo is already on the disk when the error shows.
        rig.Answer("/complete", 500, "{}");
        Assert.Equal("通信中に問題が起きました。\nもう一度お試しください。", Enter(rig, code, Password));
        Assert.True(File.Exists(Path.Combine(rig.NewFolder.DataRoot, "Memo", Memo)));
        // Each press tries to complete again and meets the same failure. The restored files must
        // survive that, as the move can still be finished.
        for (int i = 0; i < 2; i++)
        {
            rig.AnswerDialog(rig.Launch.errorDialog!);
            Assert.Equal("通信中に問題が起きました。\nもう一度お試しください。", LaunchDialogText(rig));
            Assert.True(File.Exists(Path.Combine(rig.NewFolder.DataRoot, "Memo", Memo)));
        }
        // the server answers again: the same claim completes
        rig.Fault = null;
        rig.AnswerDialog(rig.Launch.errorDialog!);
        Assert.Equal("山田花子さんのデータの\n引き継ぎが完了しました。", LaunchDialogText(rig));
        Assert.True(rig.Record(code)!.IsComplete);
    }

    [Fact]
    public void A_complete_taken_by_another_device_first_still_goes_on_to_the_relaunch()
    {
        using var rig = new TransferFlowRig();
        string code = UploadFromOld(rig);
        rig.StartNew();
        // The fault answers in place of the route, so the server's own record is not completed by
        // this request.
        rig.Answer("/complete", 409, "{\"error\":\"completed by another claim\"}");
        Assert.Equal("この引き継ぎはすでに完了しています。", Enter(rig, code, Password));
        rig.Fault = null;
        rig.AnswerDialog(rig.Launch.errorDialog!);
        // With the files already restored, the conflict does not throw the move away: the next
        // press leads to the normal closing message.
        Assert.Equal("山田花子さんのデータの\n引き継ぎが完了しました。", LaunchDialogText(rig));
    }

    /// <summary>
    /// Each row names a route, a status and a body that parses badly or not at all: an array for an
    /// object, wrong value types, a file name climbing out of the folder, a number for a file's
    /// content, a long string for the file list, and plain text.
    /// </summary>
    public static TheoryData<string, int, string> HostileAnswers => new()
    {
        { "/claim", 200, "[1,2,3]" },
        { "/claim", 200, "{\"code\": 5, \"token\": []}" },
        { "/files", 200, "{\"files\": {\"../../escape/x\": \"boom\"}}" },
        { "/files", 200, "{\"files\": {\"Memo/0f8fad5b-d9cb-469f-a165-70867728950e__dot__memo\": 12}}" },
        { "/files", 200, "{\"files\": \"" + new string('x', 5000) + "\"}" },
        { "/time", 200, "not json" },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void A_hostile_answer_gives_an_error_row_and_writes_nothing(string route, int status, string body)
    {
        using var rig = new TransferFlowRig();
        string code = UploadFromOld(rig);
        var outside = Path.Combine(rig.NewFolder.Root, "escape");
        rig.StartNew();
        rig.Answer(route, status, body);
        string text = Enter(rig, code, Password);
        // Which error appears is left open; what matters is that no row is reported as a finished
        // move.
        Assert.DoesNotContain("完了しました", text);
        rig.AnswerDialog(rig.Launch.errorDialog!);
        Assert.False(Directory.Exists(Path.Combine(rig.NewFolder.DataRoot, "Memo")));
        Assert.False(Directory.Exists(outside));
        // The record stays incomplete, so the old device would not take this attempt as a reason
        // to wipe itself.
        Assert.False(rig.Record(code)!.IsComplete);
    }

    [Fact]
    public void A_server_restart_before_the_restore_leads_to_the_welcome_with_nothing_written()
    {
        using var rig = new TransferFlowRig();
        string code = UploadFromOld(rig);
        rig.StartNew();
        rig.Fault = async ctx =>
        {
            if (!(ctx.Request.Path.Value ?? "").EndsWith("/files", StringComparison.Ordinal)) return false;
            // Cuts the connection without any status, unlike Answer, which always sends a reply.
            // Returning true keeps the route behind it from running.
            ctx.Abort();
            await Task.CompletedTask;
            return true;
        };
        Assert.Equal("通信中に問題が起きました。\nもう一度お試しください。", Enter(rig, code, Password));
        rig.AnswerDialog(rig.Launch.errorDialog!);
        // After a lost download the app goes back to the welcome dialog, not to the entry panel.
        Assert.True(rig.App!.StepUntil(() => rig.App.Custom.IsShowing, 120));
        Assert.False(Directory.Exists(Path.Combine(rig.NewFolder.DataRoot, "Memo")));
        Assert.False(rig.Record(code)!.IsComplete);
    }

    [Fact]
    public void Decide_pressed_twice_in_one_frame_claims_once()
    {
        using var rig = new TransferFlowRig();
        string code = UploadFromOld(rig);
        rig.StartNew();
        int claims = 0;
        rig.Fault = ctx =>
        {
            if ((ctx.Request.Path.Value ?? "").EndsWith("/claim", StringComparison.Ordinal)) Interlocked.Increment(ref claims);
            return Task.FromResult(false);
        };
        rig.Type(rig.Setting.inputCode!, code);
        rig.Type(rig.Setting.inputPassword!, Password);
        // Called directly, since a tap through the rig steps a frame. The first two calls share a
        // frame and the third follows one frame later, with the claim already started.
        rig.Setting.OnClickDecideCallback();
        rig.Setting.OnClickDecideCallback();
        rig.App!.Step();
        rig.Setting.OnClickDecideCallback();
        Assert.Equal("山田花子さんのデータの\n引き継ぎが完了しました。", LaunchDialogText(rig));
        // Read once the closing message is up, when the whole move has run and a second claim
        // would have been counted.
        Assert.Equal(1, claims);
    }
}
