/*
 * Drives the old device's half of a transfer the way a user would, with taps and typed passwords,
 * against a real transfer server on the loopback. Tests build their own TransferFlowRig, call
 * StartOld and then usually OpenPasswordEntry, since the password fields are used only after that.
 * Results are read in several places that have to agree: the warnings or dialog on screen, the
 * pending record on disk, the server's record count and the alarm pause. The alarms are paused
 * before the password is entered, stay paused after a successful upload, and resume on cancel or
 * failure.
 */
using Kuon.Alarm;
using Kuon.Data.Save;
using Kuon.Frame.Scenes;
using Kuon.Transfer;

namespace Kuon.Tests.Transfer;

/// <summary>The old device's side, driven through taps and typed text against the transfer server on the loopback.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class TransferUploadFlowTests
{
    /// <summary>
    /// Holds password, confirmation and the warning expected. An empty confirmation also differs
    /// from "abcd", yet it must be reported as missing input, so that check comes before the
    /// comparison. In the first and last rows the two entries match, which leaves the format as the
    /// only reason to refuse.
    /// </summary>
    public static TheoryData<string, string, string> RefusedPasswords => new()
    {
        { "abc", "abc", "warning" },
        { "abcd", "", "warningNoinput" },
        { "abcd", "abce", "warningDiffrent" },
        { "ab_d", "ab_d", "warning" },
    };

    [Theory]
    [MemberData(nameof(RefusedPasswords))]
    public void A_refused_password_shows_its_warning_and_sends_nothing(string p, string q, string shown)
    {
        using var rig = new TransferFlowRig();
        rig.StartOld();
        rig.OpenPasswordEntry();
        rig.Type(rig.Src.InputPassword!, p);
        rig.Type(rig.Src.InputPasswordConfirm!, q);
        rig.Tap(rig.Src.OkButton!);
        // Gives an upload started by mistake some frames to show itself before the checks.
        rig.App!.Step(10);
        // The three comparisons together demand that the expected warning is shown and the other
        // two are not.
        Assert.Equal(shown == "warning", rig.Src.WarningShown);
        Assert.Equal(shown == "warningNoinput", rig.Src.WarningNoinputShown);
        Assert.Equal(shown == "warningDiffrent", rig.Src.WarningDiffrentShown);
        Assert.True(rig.Src.IsShowing);
        Assert.Equal(TransferConfig.TransferState.None, rig.Config.State);
        Assert.Equal(0, rig.RecordCount());
        Assert.False(SaveSystem.IsTranserData());
    }

    [Fact]
    public void The_password_fields_take_no_more_than_the_eight_characters_their_note_allows()
    {
        using var rig = new TransferFlowRig();
        rig.StartOld();
        rig.OpenPasswordEntry();
        rig.Type(rig.Src.InputPassword!, "abcdefghi");
        rig.Type(rig.Src.InputPasswordConfirm!, "abcdefghijk");
        // Extra characters are cut from the end, so nine and eleven typed characters both leave
        // the same eight.
        Assert.Equal("abcdefgh", rig.Src.InputPassword!.Text);
        Assert.Equal("abcdefgh", rig.Src.InputPasswordConfirm!.Text);
    }

    [Fact]
    public void Upload_writes_the_pending_record_with_the_servers_limit_and_the_copy_text()
    {
        using var rig = new TransferFlowRig();
        // The server's clock is set just before midnight at the end of February, so the limit must
        // cross the month by date: 28 February plus ten days is 10 March, to the last second of
        // that day.
        rig.Server.Time.Now = new DateTimeOffset(2025, 2, 28, 23, 50, 0, TimeSpan.Zero);
        rig.StartOld();
        rig.OpenPasswordEntry();
        Assert.True(AlarmSystem.Instance!.IsAlarmPause, "the alarms pause from the name check on");
        rig.Upload("abcd");
        var lines = rig.PendingLines();
        // The lines are, in order, the code, a form of the password that does not show it, a GUID
        // and the limit.
        Assert.Equal(4, lines.Length);
        Assert.Matches("^[0-9]{8}$", lines[0]);
        Assert.DoesNotContain("abcd", lines[1]);
        Assert.True(Guid.TryParse(lines[2], out _));
        Assert.Equal("2025/3/10 23:59:59", lines[3]);
        var mode = File.GetUnixFileMode(Path.Combine(rig.OldFolder.DataRoot, PendingTransferFile.FileName));
        // Only the owner may read or write the file. Unix file modes are the reason the class is
        // marked for Linux.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        Assert.Equal(lines[0], rig.Src.Code!.Value);
        Assert.Equal("2025/3/10 23:59:59", rig.Src.Limit!.Value);
        Assert.True(AlarmSystem.Instance!.IsAlarmPause);

        rig.Tap(rig.Src.CopyButton!);
        // The copied text holds the password as typed, unlike the pending file, because the user
        // needs it on the new device.
        Assert.Equal("「クオン」\nお引越しコード：" + lines[0] + "\nパスワード：abcd\n有効期限：2025/3/10 23:59:59\n",
            rig.App!.Session.Backend.GetClipboardText());
        Assert.Equal(1, rig.RecordCount());
    }

    /// <summary>
    /// Only answer 0 goes on, to the licence dialog. The alarms still run at that point even after
    /// OK, since the pause begins later, at the name check.
    /// </summary>
    [Theory]
    [InlineData(1, false)] // cancel
    [InlineData(-1, false)] // back key / pushed out
    [InlineData(0, true)]
    public void TheStartQuestionStartsOnlyOnOk(int answer, bool started)
    {
        using var rig = new TransferFlowRig();
        rig.StartOld();
        rig.Config.TransferStart(answer);
        rig.App!.Step(30);
        Assert.Equal(started, rig.Config.licenseDialog!.IsShowing);
        Assert.False(AlarmSystem.Instance!.IsAlarmPause);
    }

    [Fact]
    public void Cancelling_the_password_resumes_the_alarms()
    {
        using var rig = new TransferFlowRig();
        rig.StartOld();
        rig.OpenPasswordEntry();
        Assert.True(AlarmSystem.Instance!.IsAlarmPause);
        rig.Tap(rig.Src.CancelButton!);
        Assert.False(rig.Src.IsShowing);
        Assert.False(AlarmSystem.Instance.IsAlarmPause);
    }

    [Fact]
    public void A_low_relation_level_only_tells_the_level()
    {
        using var rig = new TransferFlowRig();
        rig.StartOld(level: 10);
        rig.Tap(rig.TransferButton());
        Assert.Equal("データの引き継ぎ|クオンとの関係レベル：10", rig.DialogText());
        // Counts active buttons only, because the dialog's list can also hold hidden ones.
        Assert.Single(rig.OpenDialog().Buttons, b => b.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_full_server_disk_gives_its_row_and_leaves_nothing_pending()
    {
        using var rig = new TransferFlowRig(faulty: true);
        rig.StartOld();
        rig.OpenPasswordEntry();
        // The disk fills up only once the password entry is open, so the steps before it succeed
        // and the upload is what fails.
        rig.Faulty!.Full = true;
        rig.Type(rig.Src.InputPassword!, "abcd");
        rig.Type(rig.Src.InputPasswordConfirm!, "abcd");
        rig.Tap(rig.Src.OkButton!);
        Assert.Contains("通信中に問題が起きました", rig.DialogText());
        rig.AnswerDialog(0);
        Assert.False(SaveSystem.IsTranserData());
        Assert.False(AlarmSystem.Instance!.IsAlarmPause);
        // A failed upload must leave the old device's own save in place.
        Assert.True(File.Exists(Path.Combine(rig.OldFolder.DataRoot, "Data", "SaveData0")));
    }

    [Fact]
    public void An_upload_cut_off_midway_leaves_nothing_pending_and_the_next_try_gets_a_new_code()
    {
        using var rig = new TransferFlowRig();
        rig.StartOld();
        // The fault runs on the server's threads while the test reads the codes on its own, hence
        // the concurrent queue.
        var codes = new System.Collections.Concurrent.ConcurrentQueue<string>();
        rig.Fault = ctx =>
        {
            var path = ctx.Request.Path.Value ?? "";
            if (ctx.Request.Method != "PUT") return Task.FromResult(false);
            // The code is the last segment of the upload's path, so "/x/12345678" gives
            // "12345678".
            codes.Enqueue(path[(path.LastIndexOf('/') + 1)..]);
            // From the second PUT on, requests pass through to the real routes; only the first is
            // cut off.
            if (codes.Count > 1) return Task.FromResult(false);
            ctx.Abort(); // the server goes away while the upload is on its way
            // True tells the rig that the request is dealt with, so the routes never store a
            // record for it.
            return Task.FromResult(true);
        };
        rig.OpenPasswordEntry();
        rig.Type(rig.Src.InputPassword!, "abcd");
        rig.Type(rig.Src.InputPasswordConfirm!, "abcd");
        rig.Tap(rig.Src.OkButton!);
        Assert.Equal("データの引き継ぎ|通信中に問題が起きました。\nもう一度お試しください。", rig.DialogText());
        rig.AnswerDialog(0);
        Assert.False(SaveSystem.IsTranserData());
        Assert.Equal(0, rig.RecordCount());

        rig.App!.Step(30);
        rig.OpenPasswordEntry();
        rig.Upload("abcd");
        Assert.Equal(2, codes.Count);
        Assert.NotEqual(codes.First(), codes.Last());
        // The pending record must name the code of the upload that succeeded, not the abandoned
        // one.
        Assert.Equal(codes.Last(), rig.PendingLines()[0]);
    }
}
