/*
 * Runs the transfer service against a server that TransferRig hosts locally, stepping frames until
 * a callback reports. A full transfer goes in a fixed order: initialize, issue a code, upload
 * under it, claim it with the password, download, restore and set the complete flag. A download
 * needs a claim made in the same run. Other tests put a handler in front of the server, move its
 * clock or leave it out, and check the error code or state that comes back.
 */
using System.Text;
using Kuon.Data.Save;
using Kuon.TestSupport;
using Kuon.Transfer;
using Microsoft.AspNetCore.Http;
using Code = Kuon.Transfer.Handover.ErrorCode;

namespace Kuon.Tests.Transfer;

/// <summary>The transfer service against the real server on 127.0.0.1, with faults switched in front of it.</summary>
public sealed class HandoverServiceTests
{
    /// <summary>
    /// A form the server accepts; "ab!" is used further down as one that it refuses.
    /// </summary>
    private const string Password = "abcd1234";

    /// <summary>
    /// Lays out one file for each rule of the transfer: a memo without a time mark, a memo that has
    /// one, a Diet file that merely starts with @, a calendar with its backup, and a photo, which
    /// is not transferred.
    /// </summary>
    private static void WriteUserFiles(string saveFolder)
    {
        Directory.CreateDirectory(saveFolder + "/Memo");
        Directory.CreateDirectory(saveFolder + "/Calendar");
        Directory.CreateDirectory(saveFolder + "/Diet");
        Directory.CreateDirectory(saveFolder + "/Photo");
        File.WriteAllText(saveFolder + "/Memo/0f8fad5b-d9cb-469f-a165-70867728950e.memo", "牛乳を買う");
        File.WriteAllText(saveFolder + "/Memo/7c9e6679-7425-40de-944b-e07fc1f90ae7.memo", "@638000000000000000@既に印あり");
        File.WriteAllText(saveFolder + "/Calendar/CalendarEventStoreData.ces", "{\"events\":[1,2]}");
        File.WriteAllText(saveFolder + "/Calendar/CalendarEventStoreData_backup.ces", "{\"events\":[1]}");
        File.WriteAllText(saveFolder + "/Diet/note.txt", "@not a memo");
        File.WriteAllBytes(saveFolder + "/Photo/p.png", [1, 2, 3]);
    }

    [Fact]
    public void A_whole_transfer_moves_the_files_and_completes_once()
    {
        using var rig = new TransferRig();
        // Capture starts before the set-up, so the search for secrets at the end covers the whole
        // transfer.
        using var log = new LogCapture();
        WriteUserFiles(rig.SaveFolder);
        Assert.True(rig.Initialize());
        var code = rig.IssueCode();
        Assert.Matches("^[0-9]{8}$", code);
        var uploaded = rig.Upload(code);
        var guid = (string)uploaded["/MetaData/" + code + "/Guid"]!;
        Assert.True(Guid.TryParseExact(guid, "D", out _));
        // The upload time is taken from the server's clock, which the rig controls, and not from
        // the local one.
        Assert.Equal(rig.Server.Time.Now.ToUnixTimeMilliseconds(), (long)uploaded[Handover.Key_UploadServerTime]!);
        Assert.DoesNotContain("/MetaData/" + code + "/Password", uploaded.Keys);
        // The double slash is part of the key: save paths such as /Data/SaveData0 already begin
        // with a slash and are appended to a prefix that ends in one. Memo keys have a single
        // slash, and the dot of the file name is written as __dot__.
        Assert.Contains("/UserData/" + code + "//Data/SaveData0", uploaded.Keys);
        Assert.Contains("/UserData/" + code + "/Memo/0f8fad5b-d9cb-469f-a165-70867728950e__dot__memo", uploaded.Keys);
        Assert.DoesNotContain(uploaded.Keys, k => k.Contains("Photo"));

        var claim = rig.RunOne<Handover.ConnData_Claim>(done => rig.Service.DownloadMetadata(code, Password, done));
        Assert.True(claim.Success);
        Assert.Equal(Handover.ClaimState.Claimed, claim.State);
        Assert.Equal(guid, claim.Value![CloudDatabase.Key_Guid]);
        Assert.False(claim.Value.ContainsKey(CloudDatabase.Key_Password));
        Assert.True(Metadata.ValidateMetadataFormat(code, claim.Value, false));

        var files = rig.RunOne<Handover.ConnData_Dict>(done => rig.Service.DownloadUserdata(code, done));
        Assert.True(files.Success, files.ErrorCode.ToString());
        Assert.Equal(["Calendar", "Data", "Diet", "Memo"], files.Value!.Keys.Order());

        var target = Path.Combine(rig.SaveFolder, "..", "restored");
        // Redirects the restore to a folder beside the source, so both sets of files can be
        // compared. The instance is shared, so the override is cleared straight afterwards.
        HandoverUserdata.Instance.FolderOverride = () => target;
        Assert.True(HandoverUserdata.Instance.RestoreServerUserdata(files.Value));
        HandoverUserdata.Instance.FolderOverride = null;
        var saves = HandoverUserdata.SaveDataList.Where(p => File.Exists(rig.SaveFolder + p)).ToList();
        Assert.Contains("/Data/SaveData0", saves);
        // Save files are compared after decryption, so the check does not depend on the enciphered
        // bytes being equal.
        foreach (var save in saves)
            Assert.Equal(Encoding.UTF8.GetString(AES.Decrypt(File.ReadAllBytes(rig.SaveFolder + save))),
                Encoding.UTF8.GetString(AES.Decrypt(File.ReadAllBytes(target + save))));
        var memo = File.ReadAllText(target + "/Memo/0f8fad5b-d9cb-469f-a165-70867728950e.memo");
        // The unmarked memo comes back with a mark of digits between two @ signs. The memo that
        // had a mark keeps it unchanged, and the Diet file gets none.
        Assert.Matches("^@[0-9]+@牛乳を買う$", memo);
        Assert.Equal("@638000000000000000@既に印あり", File.ReadAllText(target + "/Memo/7c9e6679-7425-40de-944b-e07fc1f90ae7.memo"));
        Assert.Equal("@not a memo", File.ReadAllText(target + "/Diet/note.txt"));
        Assert.Equal("{\"events\":[1]}", File.ReadAllText(target + "/Calendar/CalendarEventStoreData_backup.ces"));
        Assert.False(Directory.Exists(target + "/Photo"));

        Assert.True(rig.RunOne<Handover.ConnDat>(done => rig.Service.UpdateCompleteFlag(code, done)).Success);
        // The status is asked for with the GUID of the upload; a different GUID is refused, as the
        // test of the expired record shows.
        var status = rig.RunOne<Handover.ConnData_Status>(done => rig.Service.DownloadUploadStatus(code, guid, done));
        Assert.Equal(Handover.UploadState.Complete, status.Value);
        var again = rig.RunOne<Handover.ConnData_Claim>(done => rig.Service.DownloadMetadata(code, Password, done));
        // A claim after completion still counts as a success, and it is the state that tells the
        // flow to stop.
        Assert.Equal((true, Handover.ClaimState.AlreadyComplete), (again.Success, again.State));
        Assert.True(rig.Service.IsCompleted(again.Value));
        // the log names codes by their last two digits and never a password, GUID or content
        Assert.True(log.Any("******" + code[^2..]));
        // Whole values are searched for, so the masked form with six asterisks and the last two
        // digits does not match the code.
        foreach (var secret in new[] { code, Password, guid, "牛乳を買う" })
            Assert.DoesNotContain(log.All, line => line.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_claim_reads_as_a_wrong_password_whether_the_code_exists_or_not()
    {
        using var rig = new TransferRig();
        Assert.True(rig.Initialize());
        var code = rig.IssueCode();
        rig.Upload(code);
        // Picks a code that was surely not issued: if the server happened to issue 12345678, the
        // neighbouring number is used.
        var unknown = rig.RunOne<Handover.ConnData_Claim>(done => rig.Service.DownloadMetadata(code == "12345678" ? "12345679" : "12345678", Password, done));
        var wrong = rig.RunOne<Handover.ConnData_Claim>(done => rig.Service.DownloadMetadata(code, "zzzz", done));
        // A refused password is no error of the connection: Success is false, ErrorCode stays None
        // and State carries the reason. The two answers have to be equal, so that they do not
        // reveal which codes exist.
        Assert.Equal((false, Code.None, Handover.ClaimState.WrongPassword), (unknown.Success, unknown.ErrorCode, unknown.State));
        Assert.Equal((false, Code.None, Handover.ClaimState.WrongPassword), (wrong.Success, wrong.ErrorCode, wrong.State));
        // With the wrong claim above, these four make five wrong tries against the code. After
        // that even the right password is turned away with TooManyAttempts.
        for (int i = 0; i < 4; i++) rig.RunOne<Handover.ConnData_Claim>(done => rig.Service.DownloadMetadata(code, "zzzz" + i, done));
        var locked = rig.RunOne<Handover.ConnData_Claim>(done => rig.Service.DownloadMetadata(code, Password, done));
        Assert.Equal((false, Code.TooManyAttempts), (locked.Success, locked.ErrorCode));
    }

    [Fact]
    public void An_expired_record_reaches_the_flow_as_its_state()
    {
        using var rig = new TransferRig();
        Assert.True(rig.Initialize());
        var code = rig.IssueCode();
        var uploaded = rig.Upload(code);
        // Moves the server's clock, not the session's. After twelve days the claim still succeeds
        // as a request, and the expiry arrives as its state.
        rig.Server.Time.Advance(TimeSpan.FromDays(12));
        var claim = rig.RunOne<Handover.ConnData_Claim>(done => rig.Service.DownloadMetadata(code, Password, done));
        Assert.Equal((true, Handover.ClaimState.Expired), (claim.Success, claim.State));
        var status = rig.RunOne<Handover.ConnData_Status>(done => rig.Service.DownloadUploadStatus(code, (string)uploaded["/MetaData/" + code + "/Guid"]!, done));
        Assert.Equal(Handover.UploadState.Expired, status.Value);
        var other = rig.RunOne<Handover.ConnData_Status>(done => rig.Service.DownloadUploadStatus(code, Guid.NewGuid().ToString("D"), done));
        Assert.Equal((false, Code.Permission), (other.Success, other.ErrorCode));
    }

    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(11f, false)]
    public void A_slow_answer_reports_its_own_result_before_ten_seconds_and_one_time_out_after(float seconds, bool ownResult)
    {
        using var rig = new TransferRig();
        Assert.True(rig.Initialize());
        // The gate holds the server's answer back, and arrived tells the test that the request has
        // reached the server. The ten seconds are session time, so they pass by stepping and not
        // by real waiting.
        var gate = new TaskCompletionSource();
        var arrived = new TaskCompletionSource();
        rig.Fault = async ctx =>
        {
            arrived.TrySetResult();
            await gate.Task;
            return false;
        };
        // A concurrent queue, so that a report may be added from another thread while the test
        // reads.
        var reports = new System.Collections.Concurrent.ConcurrentQueue<Handover.ConnData_Long>();
        rig.Service.GetCurrentServerTime("12345678", reports.Enqueue);
        rig.WaitUntil(() => arrived.Task.IsCompleted);
        // Stops at 9.85 s in the first case and 10.95 s in the second, on either side of the
        // ten-second limit. At that point the first has no report yet and the second has its
        // time-out.
        rig.Session.StepSeconds(seconds - 0.05f);
        if (!ownResult) Assert.Equal(Code.Timeout, Assert.Single(reports).ErrorCode);
        else Assert.Empty(reports);
        gate.SetResult();
        if (ownResult) rig.WaitUntil(() => !reports.IsEmpty);
        else
        {
            rig.WaitUntil(() => !rig.Service.IsConnecting());
            // the late answer has come back once no request is open; a report it brought would show now
            rig.WaitUntil(() => rig.Service.OpenRequests.Count == 0);
            // Runs a few frames that add just 0.0003 s, enough for a late report to surface
            // without moving the clock noticeably.
            rig.Session.Step(3, 0.0001f);
        }
        // Exactly one report in both cases: the late answer must not add a second one after the
        // time-out.
        var r = Assert.Single(reports);
        Assert.Equal(ownResult, r.Success);
        Assert.Equal(ownResult ? Code.None : Code.Timeout, r.ErrorCode);
        rig.WaitUntil(() => rig.Service.OpenRequests.Count == 0);
    }

    /// <summary>
    /// Builds rows of operation, HTTP status, body and expected code. The loop adds the answers
    /// that the three operations treat alike, and the rows after it are specific to one operation.
    /// </summary>
    public static TheoryData<string, int, string, Code> FaultAnswers()
    {
        var d = new TheoryData<string, int, string, Code>();
        foreach (var op in new[] { "time", "issue", "claim" })
        {
            d.Add(op, 500, "{\"serverTime\":1}", Code.TaskException);
            d.Add(op, 502, "<html>proxy</html>", Code.TaskException);
            d.Add(op, 403, "{\"serverTime\":1}", Code.Permission);
            d.Add(op, 400, "{\"serverTime\":1}", Code.IllegalUserdata);
            d.Add(op, 413, "", Code.IllegalUserdata);
            d.Add(op, 404, "{}", Code.UserdataNotFound);
            d.Add(op, 429, "{}", Code.TooManyAttempts);
            // A status of 200 is not enough: the body needs a serverTime that is a number and not
            // negative. Missing, quoted, negative and unparsable values give the same code.
            d.Add(op, 200, "{}", Code.CantGetServerTime);
            d.Add(op, 200, "{\"serverTime\":\"1798000000000\"}", Code.CantGetServerTime);
            d.Add(op, 200, "{\"serverTime\":-5}", Code.CantGetServerTime);
            d.Add(op, 200, "not json at all", Code.CantGetServerTime);
        }
        d.Add("time", 401, "{}", Code.Permission);
        d.Add("issue", 401, "{}", Code.Permission);
        // For issuing, 503 has a meaning of its own and does not fall under TaskException like 500
        // and 502.
        d.Add("issue", 503, "{\"serverTime\":1}", Code.HandoverKeyNotFound);
        // The code must be a string of eight digits. The first row has four digits, the second the
        // right digits but as a JSON number.
        d.Add("issue", 200, "{\"serverTime\":1,\"code\":\"1234\",\"reservation\":\"r\"}", Code.IllegalMetadata);
        d.Add("issue", 200, "{\"serverTime\":1,\"code\":12345678,\"reservation\":\"r\"}", Code.IllegalMetadata);
        d.Add("claim", 422, "{}", Code.IllegalPassword);
        // Three records that each break the format in one place: Guid is missing, UpdateTime is
        // text, and UserName is a number. Their serverTime is valid, so the failure comes from the
        // record check.
        d.Add("claim", 200, "{\"serverTime\":1,\"token\":\"t\",\"UpdateTime\":5,\"IsComplete\":false,\"ReUpload\":false,\"IsLock\":false,\"UserName\":\"a\",\"AppVersion\":\"1.16.1\"}", Code.IllegalMetadata);
        d.Add("claim", 200, "{\"serverTime\":1,\"token\":\"t\",\"UpdateTime\":\"x\",\"IsComplete\":false,\"ReUpload\":false,\"IsLock\":false,\"UserName\":\"a\",\"Guid\":\"g\",\"AppVersion\":\"1.16.1\"}", Code.IllegalMetadata);
        d.Add("claim", 200, "{\"serverTime\":1,\"token\":\"t\",\"UpdateTime\":5,\"IsComplete\":false,\"ReUpload\":false,\"IsLock\":false,\"UserName\":7,\"Guid\":\"g\",\"AppVersion\":\"1.16.1\"}", Code.IllegalMetadata);
        d.Add("claim", 410, "{\"serverTime\":1}", Code.IllegalMetadata);
        return d;
    }

    [Theory, MemberData(nameof(FaultAnswers))]
    public void Each_server_answer_maps_to_its_error_code(string op, int status, string body, Code expected)
    {
        using var rig = new TransferRig();
        Assert.True(rig.Initialize());
        // The fixed answer is put in after Initialize, so the set-up is not affected by it.
        rig.AnswerAll(status, body);
        // The callbacks carry different result types; the switch brings them to their common base,
        // where Success and ErrorCode are read. Claim rows take the default branch.
        Handover.ConnDat r = op switch
        {
            "time" => rig.RunOne<Handover.ConnData_Long>(done => rig.Service.GetCurrentServerTime("12345678", done)),
            "issue" => rig.RunOne<Handover.ConnData_Str>(done => rig.Service.IssueHandOverId(done)),
            _ => rig.RunOne<Handover.ConnData_Claim>(done => rig.Service.DownloadMetadata("12345678", Password, done)),
        };
        Assert.False(r.Success);
        Assert.Equal(expected, r.ErrorCode);
    }

    [Theory]
    [InlineData(409, Code.AlreadyExistsUserData)]
    [InlineData(507, Code.TaskException)]
    [InlineData(500, Code.TaskException)]
    [InlineData(403, Code.Permission)]
    [InlineData(400, Code.IllegalUserdata)]
    [InlineData(413, Code.IllegalUserdata)]
    [InlineData(422, Code.IllegalPassword)]
    public void An_upload_refused_by_the_server_reports_its_code(int status, Code expected)
    {
        using var rig = new TransferRig();
        Assert.True(rig.Initialize());
        var code = rig.IssueCode();
        // Returning false passes a request on to the real server, true means it has been answered
        // here. Just the PUT of the upload is refused.
        rig.Fault = async ctx =>
        {
            if (ctx.Request.Method != "PUT") return false;
            ctx.Response.StatusCode = status;
            await ctx.Response.WriteAsync("{\"serverTime\":5}");
            return true;
        };
        var r = rig.RunOne<Handover.ConnData_Dict>(done => rig.Service.UploadUserdata(code, Password, done));
        Assert.Equal((false, expected), (r.Success, r.ErrorCode));
        rig.Fault = null;
        // The refused upload must leave no record behind. The handler is removed first, so the
        // retry below reaches the server.
        Assert.Equal(0, rig.RecordCount());
        // the reservation is still good for the next try
        Assert.True(rig.RunOne<Handover.ConnData_Dict>(done => rig.Service.UploadUserdata(code, Password, done)).Success);
    }

    [Fact]
    public void A_password_of_the_wrong_form_is_refused_by_the_server()
    {
        using var rig = new TransferRig();
        Assert.True(rig.Initialize());
        // The code is properly issued, so the password is the one thing left to refuse.
        var code = rig.IssueCode();
        var r = rig.RunOne<Handover.ConnData_Dict>(done => rig.Service.UploadUserdata(code, "ab!", done));
        Assert.Equal((false, Code.IllegalPassword), (r.Success, r.ErrorCode));
    }

    [Fact]
    public void Refusals_before_a_request_report_at_once_and_open_nothing()
    {
        using var rig = new TransferRig();
        Assert.True(rig.Initialize());
        var before = rig.Requests.Count;
        var seven = new List<Handover.ConnDat>();
        rig.Service.GetCurrentServerTime("1234567", seven.Add);
        rig.Service.IssueHandOverIdInternal(0, _ => { });
        // Lets the issue request finish and then takes the request count again, so that the
        // comparison at the end covers just the calls below.
        rig.WaitUntil(() => !rig.Service.IsConnecting());
        rig.Session.Step();
        before = rig.Requests.Count;
        // A code must be eight digits: this one has eight characters but ends in a letter, the
        // next has nine digits, and the first call had seven.
        rig.Service.DownloadMetadata("1234567a", Password, seven.Add);
        rig.Service.UploadUserdata("123456789", Password, seven.Add);
        rig.Service.DownloadUserdata("12345678", seven.Add); // no claim in this run
        // The code is well formed here; the null value in the data is what gets it refused.
        rig.Service.UploadUserdata("12345678", new Dictionary<string, object?> { ["a"] = null }, seven.Add);
        // Reports are expected in call order. No frame is stepped after the last four calls, so
        // they must have reported before returning.
        Assert.Equal([Code.IllegalUserId, Code.IllegalUserId, Code.IllegalUserId, Code.Permission, Code.IllegalUserdata], seven.Select(r => r.ErrorCode));
        Assert.Empty(rig.Service.OpenRequests);
        Assert.Equal(before, rig.Requests.Count);
    }

    [Fact]
    public void A_save_file_that_does_not_decipher_stops_the_upload_before_any_request()
    {
        using var rig = new TransferRig();
        Assert.True(rig.Initialize());
        // The code is issued before the count is taken, so a request made by the upload would be
        // the only thing to raise it.
        var code = rig.IssueCode();
        int before = rig.Requests.Count;
        // Replaces one save file with readable text, which the upload cannot decipher while it
        // gathers the local data.
        File.WriteAllBytes(rig.SaveFolder + "/Data/DietData0", Encoding.UTF8.GetBytes("plain text, not enciphered!"));
        var r = rig.RunOne<Handover.ConnData_Dict>(done => rig.Service.UploadUserdata(code, Password, done));
        Assert.Equal((false, Code.LocalUserdataNotExists), (r.Success, r.ErrorCode));
        Assert.Equal(before, rig.Requests.Count);
    }

    [Fact]
    public void Without_a_server_address_the_set_up_fails_and_requests_report_1000()
    {
        using var rig = new TransferRig(configure: false);
        // A failed set-up does not make later calls throw; they report Initialize through their
        // callback.
        Assert.False(rig.Initialize());
        var r = rig.RunOne<Handover.ConnData_Long>(done => rig.Service.GetCurrentServerTime("12345678", done));
        Assert.Equal((false, Code.Initialize), (r.Success, r.ErrorCode));
    }

    [Fact]
    public void A_server_that_is_not_there_reports_3010()
    {
        using var rig = new TransferRig(configure: false);
        int port;
        // Port 0 lets the system choose a free port. The listener is closed at the end of the
        // block, so the address is valid but nothing answers there.
        using (var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            l.Start();
            port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        }
        TransferServiceSettings.Use("http://127.0.0.1:" + port + "/");
        // The set-up succeeds with an address alone, so an absent server first shows in the
        // request, as TaskException.
        Assert.True(rig.Initialize());
        var r = rig.RunOne<Handover.ConnData_Long>(done => rig.Service.GetCurrentServerTime("12345678", done));
        Assert.Equal((false, Code.TaskException), (r.Success, r.ErrorCode));
    }

    [Fact]
    public void Operator_operations_use_the_credential_of_the_settings()
    {
        using var rig = new TransferRig();
        Assert.True(rig.Initialize());
        var code = rig.IssueCode();
        rig.Upload(code);
        var list = rig.RunOne<Handover.ConnData_Dict>(done => rig.Service.DownloadMetadataList(done));
        Assert.True(list.Success);
        // The list is keyed by transfer code, and the value under a code is its metadata record.
        var record = Assert.IsType<Dictionary<string, object?>>(list.Value![code]);
        Assert.True(Metadata.ValidateMetadataFormat(code, record, true));
        Assert.True(rig.RunOne<Handover.ConnDat>(done => rig.Service.RemoveUserdata(code, done)).Success);
        // The second removal finds nothing, which shows that the first one really deleted the
        // record.
        Assert.Equal(Code.UserdataNotFound, rig.RunOne<Handover.ConnDat>(done => rig.Service.RemoveUserdata(code, done)).ErrorCode);
        // The service is not initialized again, so the new credential must be picked up from the
        // settings for this request.
        TransferServiceSettings.Use(rig.Server.BaseUrl, credential: "wrong");
        Assert.Equal(Code.Permission, rig.RunOne<Handover.ConnData_Dict>(done => rig.Service.DownloadMetadataList(done)).ErrorCode);
    }
}
