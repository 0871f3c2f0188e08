/*
 * Tests the two developer pages that work on transfer records: the handover page, which issues
 * codes and uploads, downloads and restores data, and the backup page, which reads a JSON backup
 * and uploads a record from it. Tests call the page's callbacks, then step the session until a
 * row, a state or a log line shows the answer, since requests go to a real local server. The
 * server's store and its queue of received requests serve to check what was really sent.
 */
using System.Text.Json;
using Kuon.Developer;
using Kuon.TestSupport;
using Kuon.Transfer;
using Microsoft.AspNetCore.Http;

namespace Kuon.Tests.Developer;

public class TransferPagesTests
{
    /// <summary>
    /// The log checks search for this text, so it must not occur by chance in ordinary messages.
    /// </summary>
    private const string Password = "dv42";

    /// <summary>
    /// The default password is set before the page is shown, since the page takes it up at the
    /// start. The two frames let the page start before its fields are used.
    /// </summary>
    private static DevPage_Handover OpenHandover(DeveloperRig rig)
    {
        DeveloperSettings.Use(Password);
        rig.Scene.ChangePage(typeof(DevPage_Handover));
        rig.Transfer.Session.Step(2);
        return rig.Page<DevPage_Handover>();
    }

    [Fact]
    public void The_page_starts_with_the_default_password_locked_and_upload_and_restore_unusable()
    {
        using var rig = new DeveloperRig();
        var page = OpenHandover(rig);
        Assert.Equal("開発ツール", rig.Scene.pageTitle!.Value);
        Assert.Equal(Password, page.GetPassword());
        Assert.True(page.passwordButton!.ReadOnly);
        // Nothing has been issued or downloaded yet, so there is no code to upload under and no
        // data to restore.
        Assert.False(page.uploadButton!.Interactable);
        Assert.False(page.restoreButton!.Interactable);
        Assert.True(page.downloadButton!.Interactable);
    }

    [Fact]
    public void A_forced_code_is_issued_when_free_and_a_taken_one_waits_for_Y_or_N()
    {
        using var rig = new DeveloperRig();
        rig.Seed(1, first: 23456789);
        var page = OpenHandover(rig);
        var row = page.HandoverRows[0];
        // The text is set without notifying, so no change handler runs; the callback reads the
        // field when it is called.
        DevPage_Handover.RowField(row, "DebugHandoverId").SetTextWithoutNotify("12345670");
        page.IssueHandOverIdCB();
        rig.WaitUntil(() => DevPage_Handover.RowField(row, "HandoverId").Text.Length > 0);
        Assert.Equal("12345670", DevPage_Handover.RowField(row, "HandoverId").Text);
        // A code in the row is what makes upload usable and unlocks the password field.
        Assert.True(page.uploadButton!.Interactable);
        Assert.False(page.passwordButton!.ReadOnly);

        using var log = new LogCapture();
        DevPage_Handover.RowField(row, "DebugHandoverId").SetTextWithoutNotify("23456789");
        page.IssueHandOverIdCB();
        // The code was seeded above, so the server refuses it and the page stops in this state
        // until AnswerRetry is called.
        rig.WaitUntil(() => page.CurrentState == DevPage_Handover.State.Wait_Retry_IssueHandoverId);
        Assert.True(log.Any("[Handover] 発行失敗時の処理:GenerateHandoverIdFailed"));
        Assert.True(log.Any("[Handover] 再発行:Y やめる:N"));
        // N ends the wait at once, without a request, so no frame is stepped before the state is
        // checked.
        page.AnswerRetry(false);
        Assert.Equal(DevPage_Handover.State.None, page.CurrentState);

        // Y issues again: the code is free by now
        page.IssueHandOverIdCB();
        rig.WaitUntil(() => page.CurrentState == DevPage_Handover.State.Wait_Retry_IssueHandoverId);
        // The record goes while the page is waiting, so that Y repeats the same request and this
        // time succeeds.
        rig.RemoveOnServer("23456789");
        page.AnswerRetry(true);
        rig.WaitUntil(() => DevPage_Handover.RowField(row, "HandoverId").Text == "23456789");
        Assert.Equal(DevPage_Handover.State.None, page.CurrentState);
    }

    [Fact]
    public void Uploading_under_each_row_shows_Success_and_a_code_taken_shows_the_duplicate()
    {
        using var rig = new DeveloperRig();
        var page = OpenHandover(rig);
        page.OnHandoverAdd();
        Assert.Equal(2, page.HandoverRows.Count);
        // An added row has its add button hidden.
        Assert.False(page.HandoverRows[1].Transform.Find("AddButton")!.GameObject.ActiveSelf);
        page.IssueHandOverIdCB();
        // One call issues a code for each row; a length of 8 means that the answer has arrived.
        rig.WaitUntil(() => page.HandoverRows.All(r => DevPage_Handover.RowField(r, "HandoverId").Text.Length == 8));
        page.UploadUserDataCB();
        // The status is set within the callback itself, before any frame is stepped.
        Assert.All(page.HandoverRows, r => Assert.Equal("Uploading...", DevPage_Handover.RowStatus(r).Value));
        rig.WaitUntil(() => page.HandoverRows.All(r => DevPage_Handover.RowStatus(r).Value == "Success"));
        Assert.Equal(2, rig.Transfer.RecordCount());

        using var log = new LogCapture();
        // The same codes are uploaded again, and both now have a record on the server. The wait
        // looks for a colour tag because the interim text and the plain Success have none.
        page.UploadUserDataCB();
        rig.WaitUntil(() => page.HandoverRows.All(r => DevPage_Handover.RowStatus(r).Value.StartsWith("<color")));
        Assert.Equal("<color='yellow'>Fail:\nAlreadyExistsUserData</color>", DevPage_Handover.RowStatus(page.HandoverRows[0]).Value);
        Assert.True(log.Any("[Handover] アップロード失敗: ID重複"));
        // The password must reach neither the log nor the page's own log text, even when the
        // upload fails.
        Assert.DoesNotContain(log.All, l => l.Contains(Password));
        Assert.DoesNotContain(page.LogText.Split('\n'), l => l.Contains(Password));
    }

    [Fact]
    public void Override_removes_the_record_then_uploads_and_a_failed_removal_uploads_nothing()
    {
        using var rig = new DeveloperRig();
        rig.Seed(1, first: 34567890);
        var page = OpenHandover(rig);
        page.overrideToggle!.IsOn = true;
        page.handoverIdButton!.SetTextWithoutNotify("34567890");
        page.UploadUserDataCB();
        rig.WaitUntil(() => DevPage_Handover.RowStatus(page.HandoverRows[0]).Value == "Success");
        // Still one record: the seeded one was removed and the upload took its place. The changed
        // user name below tells the two apart, and the DELETE shows how it was done.
        Assert.Equal(1, rig.Transfer.RecordCount());
        var stored = rig.StoredRecords().Single();
        Assert.NotEqual("試験\rユーザー0", stored.UserName);
        Assert.Contains("DELETE /v1/admin/transfers/34567890", rig.Transfer.Requests);

        // no record to remove: nothing is uploaded
        using var log = new LogCapture();
        // The requests so far are emptied out, because the first upload has left entries that the
        // last assertion would find.
        while (rig.Transfer.Requests.TryDequeue(out _)) { }
        page.handoverIdButton.SetTextWithoutNotify("45678901");
        page.UploadUserDataCB();
        rig.WaitUntil(() => log.Any("[Handover] 45678901削除失敗:UserdataNotFound"));
        // A few more frames give a wrongly continued upload the chance to show itself before its
        // absence is checked.
        rig.Transfer.Session.Step(3);
        Assert.DoesNotContain(rig.Transfer.Requests, r => r.StartsWith("PUT") || r.Contains("/codes/"));
    }

    [Fact]
    public void The_refill_writes_the_six_test_records_through_the_operator_seeding()
    {
        using var rig = new DeveloperRig();
        using var log = new LogCapture();
        var page = OpenHandover(rig);
        page.DbdataUploadCB();
        rig.WaitUntil(() => log.Any("[Handover] デバッグデータアップロード終了"));
        Assert.True(log.Any("[Handover] デバッグデータ削除終了"));
        var codes = rig.StoredRecords().Select(r => r.Code).Order();
        // The store started empty, so equality means these records and no others. The stored codes
        // are sorted, and the comparison goes by position, so DebugIds has to be in ascending
        // order.
        Assert.Equal(Handover.DebugIds, codes);
    }

    [Fact]
    public void A_download_with_a_wrong_password_gets_no_data_and_the_right_one_enables_restore()
    {
        using var rig = new DeveloperRig();
        var page = OpenHandover(rig);
        page.IssueHandOverIdCB();
        var row = page.HandoverRows[0];
        rig.WaitUntil(() => DevPage_Handover.RowField(row, "HandoverId").Text.Length == 8);
        var code = DevPage_Handover.RowField(row, "HandoverId").Text;
        page.UploadUserDataCB();
        rig.WaitUntil(() => DevPage_Handover.RowStatus(row).Value == "Success");

        using var log = new LogCapture();
        var down = page.DownloadRows[0];
        DevPage_Handover.RowField(down, "HandoverId").SetTextWithoutNotify(code);
        DevPage_Handover.RowField(down, "HandoverPassword").SetTextWithoutNotify("zz99");
        page.DownloadUserDataCB();
        rig.WaitUntil(() => log.Any("[Handover] パスワードが違います"));
        Assert.Empty(page.DownloadedUserdata);
        Assert.False(page.restoreButton!.Interactable);
        // The method is called directly, past the disabled button, so it has to check for missing
        // data itself.
        page.RestoreSavedataCB();
        Assert.True(log.Any("[Handover] DLデータがありません"));

        // Only the password changes; the code in the row stays, so the password alone decides the
        // result.
        DevPage_Handover.RowField(down, "HandoverPassword").SetTextWithoutNotify(Password);
        page.DownloadUserDataCB();
        rig.WaitUntil(() => page.restoreButton.Interactable);
        Assert.Equal("<color='white'>Success</color>", DevPage_Handover.RowStatus(down).Value);
        Assert.True(page.DownloadedUserdata.ContainsKey(code));
        Assert.DoesNotContain(log.All, l => l.Contains("zz99") || l.Contains(Password));
    }

    // ---- backup page --------------------------------------------------------------------------------------------

    private static DevPage_Backup OpenBackup(DeveloperRig rig)
    {
        rig.Scene.ChangePage(typeof(DevPage_Backup));
        rig.Transfer.Session.Step(2);
        return rig.Page<DevPage_Backup>();
    }

    /// <summary>
    /// Each call writes a file with a fresh name, so one test can hold a good and a bad backup side
    /// by side.
    /// </summary>
    private static string Backup(string dir, string json)
    {
        var path = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// One record with metadata but no entry under UserData. The name holds a carriage return as a
    /// JSON escape, and UpdateTime is 2^53 + 1, which a double cannot hold.
    /// </summary>
    private const string Tree = "{\"Develop\":{\"Handover\":{\"UserDatas\":{" +
        "\"MetaData\":{\"11112222\":{\"UserName\":\"山田\\r花子\",\"UpdateLocalTime\":\"2026/01/02 3:04:05\",\"DeviceInfo\":\"pc\",\"Password\":\"ab12\",\"UpdateTime\":9007199254740993}}," +
        "\"UserData\":{}}}}}";

    /// <summary>
    /// The cases are a path without a file, an empty file, broken JSON, valid JSON whose root is an
    /// array or a string, and a file over the size limit.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    [InlineData("not json {")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("big")]
    public void A_backup_file_that_cannot_serve_leaves_the_loaded_one(string content)
    {
        using var rig = new DeveloperRig();
        var page = OpenBackup(rig);
        var dir = Directory.CreateTempSubdirectory("kuon-backup").FullName;
        try
        {
            // A good backup is loaded first, so that there is something a failed load could
            // wrongly replace.
            Assert.True(page.LoadBackup(Backup(dir, Tree)));
            var loaded = page.JsonRoot;
            using var log = new LogCapture();
            var file = content == "missing" ? Path.Combine(dir, "none.json") : Backup(dir, content);
            if (content == "big")
            {
                using var f = File.OpenWrite(file);
                // The file is stretched to one byte over the limit without writing that much data.
                // It is closed at the end of this block, before the page opens it.
                f.SetLength(DevPage_Backup.MaxBackupBytes + 1);
            }
            Assert.False(page.LoadBackup(file));
            Assert.Same(loaded, page.JsonRoot);
            Assert.True(log.Any("バックアップ読み込み失敗"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_backup_keeps_64_bit_integers_and_a_record_with_metadata_only_sends_the_metadata_alone()
    {
        using var rig = new DeveloperRig();
        var page = OpenBackup(rig);
        var dir = Directory.CreateTempSubdirectory("kuon-backup").FullName;
        try
        {
            Assert.True(page.LoadBackup(Backup(dir, Tree)));
            var meta = DevPage_Backup.GetPathdata(page.JsonRoot!.ToDictionary(), CloudDatabase.GetMetadataPath("11112222"))!;
            // Had the number passed through a double, it would come back as 9007199254740992.
            Assert.Equal(9007199254740993L, meta["UpdateTime"]);
            page.OnInputRestoreUserId("11112222");
            // The carriage return in the stored name is left out of the display, which uses one
            // line for each value.
            Assert.Equal("山田花子\n2026/01/02 3:04:05\npc", page.restoreUserIdInfo!.Value);
            page.OnInputRestoreUserId("99999999");
            Assert.Equal("No data", page.restoreUserIdInfo.Value);
            // The record is read under the first code and written under the second. With no user
            // data in the backup, there is no second key.
            Assert.Equal(["/MetaData/55556666/"], page.CreateBackupUpload("11112222", "55556666").Keys);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("1234567")]
    [InlineData("abcdefgh")]
    [InlineData("../x")]
    public void A_backup_upload_to_an_ill_formed_code_is_refused_before_any_request(string target)
    {
        using var rig = new DeveloperRig();
        var page = OpenBackup(rig);
        var dir = Directory.CreateTempSubdirectory("kuon-backup").FullName;
        try
        {
            page.LoadBackup(Backup(dir, Tree));
            page.restoreUserIdInput!.SetTextWithoutNotify("11112222");
            page.uploadUserIdInput!.SetTextWithoutNotify(target);
            // Starting up has already sent requests, so the queue is emptied to make the check for
            // none at all meaningful.
            while (rig.Transfer.Requests.TryDequeue(out _)) { }
            page.OnUpload();
            rig.Transfer.Session.Step(3);
            // The code in the source field is valid and in the backup, so only the form of the
            // target can cause this refusal.
            Assert.Equal("Fail: IllegalUserId", page.UpResult.Value);
            Assert.Empty(rig.Transfer.Requests);
        }
        finally { Directory.Delete(dir, true); }
    }
}
