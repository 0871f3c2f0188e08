/*
 * Tests the operator's page that lists and removes transfer records, working its buttons and
 * dialog against a test server run by the rig. A test seeds records, opens a dialog, presses its
 * buttons by position and compares the text shown, and the removal tests also count what is left
 * on the server. Where a listing must hold records that seeding does not give, AnswerList replaces
 * the server's answer to the list request only. Answers arrive asynchronously, so each step that
 * asks the server is followed by a wait on the dialog.
 */
using Kuon.Developer;
using Kuon.Tests.Transfer;
using Kuon.TestSupport;
using Kuon.Transfer;
using Microsoft.AspNetCore.Http;

namespace Kuon.Tests.Developer;

public class AdminToolTests
{
    /// <summary>
    /// The button only starts the request; the dialog shows once the answer is in, so callers get a
    /// dialog that already holds its listing.
    /// </summary>
    private static DebugDialog OpenListing(DeveloperRig rig)
    {
        var dialog = rig.Dialog<DevPage_AdminTool>();
        rig.Admin.showAllData!.OnClick.Invoke();
        rig.WaitUntil(() => dialog.IsShowing);
        return dialog;
    }

    /// <summary>
    /// Takes the first line with its line break. Without a line break IndexOf gives -1, and the
    /// result is an empty string.
    /// </summary>
    private static string Caption(DebugDialog d) => d.Description[..(d.Description.IndexOf('\n') + 1)];

    private static List<string> ListedCodes(DebugDialog d)
    {
        // the record lines after the first line of equals signs, up to the closing line or the blank line of the blocks
        var parts = d.Description.Split("====================\n");
        // The added line break lets an empty page work: its part starts with a blank line, so the
        // text then starts with two breaks and the piece before them is empty. From "[済]10000000
        // 試験ユーザー0 " the mark is dropped and the first eight characters give "10000000".
        return ("\n" + parts[1]).Split("\n\n")[0].Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Replace("[済]", "")[..8]).ToList();
    }

    [Fact]
    public void Two_hundred_and_fifty_records_list_in_three_pages_that_wrap()
    {
        using var rig = new DeveloperRig();
        // Seed's function gives complete, locked and time for each index. Every fifth record is
        // complete, which makes 50 of 250 and leaves the 200 open ones named in the caption.
        rig.Seed(250, i => (i % 5 == 0, false, rig.Transfer.Server.Time.GetUtcNow().ToUnixTimeMilliseconds()));
        var dialog = OpenListing(rig);
        Assert.Equal("ユーザーデータ一覧(1/3ページ) 250(未200)個)\n", Caption(dialog));
        Assert.Equal(["次のページ", "操作", "終了する"], dialog.ShownButtons);
        Assert.Equal(100, ListedCodes(dialog).Count);
        dialog.Press(0);
        dialog.Press(0);
        Assert.StartsWith("ユーザーデータ一覧(3/3ページ)", dialog.Description);
        // Pages hold 100 records, so the third starts at index 200 and has the last 50, codes
        // 10000200 to 10000249.
        Assert.Equal(Enumerable.Range(200, 50).Select(i => (10_000_000 + i).ToString()), ListedCodes(dialog));
        // Next on the last page goes back to the first.
        dialog.Press(0);
        Assert.StartsWith("ユーザーデータ一覧(1/3ページ)", dialog.Description);
        Assert.Contains("[済]10000000 試験ユーザー0 ", dialog.Description);
        dialog.Press(2);
        Assert.False(dialog.IsShowing);
        Assert.Equal(DevPage_AdminTool.State.Normal, rig.Admin.CurrentState);
    }

    [Fact]
    public void Exactly_two_hundred_records_give_three_pages_and_the_third_is_empty()
    {
        using var rig = new DeveloperRig();
        rig.Seed(200);
        var dialog = OpenListing(rig);
        // The page count fits 200 / 100 + 1 = 3, so an exact multiple of 100 ends with an empty
        // page.
        Assert.Equal("ユーザーデータ一覧(1/3ページ) 200(未200)個)\n", Caption(dialog));
        dialog.Press(0);
        dialog.Press(0);
        Assert.StartsWith("ユーザーデータ一覧(3/3ページ)", dialog.Description);
        Assert.Empty(ListedCodes(dialog));
    }

    [Fact]
    public void The_not_complete_filter_lists_only_open_records()
    {
        using var rig = new DeveloperRig();
        rig.Seed(10, i => (i < 4, false, rig.Transfer.Server.Time.GetUtcNow().ToUnixTimeMilliseconds()));
        // The filter is set before the listing is opened. Of ten records the first four are
        // complete, so six remain, and the caption counts only those.
        rig.Admin.notcompleteToggle!.IsOn = true;
        var dialog = OpenListing(rig);
        Assert.Equal("ユーザーデータ一覧(1/1ページ) 6(未6)個)\n", Caption(dialog));
    }

    /// <summary>
    /// Answers the list request with the given records, which must be a JSON object keyed by code.
    /// Any other request gets false and goes on to the real server, so removals still take effect
    /// there.
    /// </summary>
    private static void AnswerList(DeveloperRig rig, string recordsJson)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        rig.Transfer.Fault = async ctx =>
        {
            if (ctx.Request.Method != "GET" || ctx.Request.Path != "/v1/admin/transfers") return false;
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync("{\"serverTime\":" + now + ",\"records\":" + recordsJson + "}");
            return true;
        };
    }

    /// <summary>
    /// The fields shared by the made-up records, without IsLock and DeviceInfo, which each test
    /// adds or leaves out; a record without DeviceInfo counts as invalid. The user name holds an
    /// escaped carriage return, and the listing is expected to show it as "ab".
    /// </summary>
    private const string Full = "\"UpdateTime\":1767225600000,\"UpdateLocalTime\":\"\",\"AppVersion\":\"1.16.1\",\"IsComplete\":false,\"ReUpload\":false,\"UserName\":\"a\\rb\",\"Guid\":\"g\",\"Memo\":\"\"";

    [Fact]
    public void Invalid_and_locked_records_are_listed_only_in_their_blocks()
    {
        using var rig = new DeveloperRig();
        // One record for each case: 11111111 is whole, 22222222 lacks DeviceInfo, 33333333 lacks
        // it too but is locked, and 44444444 is not an object at all. The lock decides first, so
        // the invalid block counts two and not three.
        AnswerList(rig, "{\"11111111\":{" + Full + ",\"IsLock\":false,\"DeviceInfo\":\"pc\"}," +
                        "\"22222222\":{" + Full + ",\"IsLock\":false}," +
                        "\"33333333\":{" + Full + ",\"IsLock\":true}," +
                        "\"44444444\":\"not a map\"}");
        var dialog = OpenListing(rig);
        var text = dialog.Description;
        Assert.Equal(["11111111"], ListedCodes(dialog));
        Assert.Contains("(参考)ロックされたデータ一覧:1個\n--------------------\n[不正]33333333 ab ", text);
        Assert.Contains("(参考)不正なデータ一覧:2個\n\n--------------------\n[不正]22222222 ab ", text);
        Assert.Contains("[不正]44444444  ", text);
        // Splitting at a code gives one piece more than the times it occurs, so this counts
        // exactly one mention in the whole text.
        Assert.Equal(1, text.Split("22222222").Length - 1);
        Assert.Equal(1, text.Split("33333333").Length - 1);
        // the operations menu, its invalid-removal question, and back to the menu
        dialog.Press(1);
        Assert.Equal(["ソートメニュー", "削除する\n(不正データ)", "戻る"], dialog.ShownButtons);
        dialog.Press(1);
        Assert.StartsWith("以下の2個のデータを削除してよろしいですか？\n[不正]22222222", dialog.Description);
        Assert.Equal(["削除", "戻る"], dialog.ShownButtons);
        dialog.Press(1);
        Assert.Equal(["ソートメニュー", "削除する\n(不正データ)", "戻る"], dialog.ShownButtons);
    }

    [Fact]
    public void The_invalid_removal_removes_each_record_for_real_and_logs_each_code()
    {
        using var rig = new DeveloperRig();
        rig.Seed(3);
        long now = rig.Transfer.Server.Time.GetUtcNow().ToUnixTimeMilliseconds();
        // The codes are those of the three seeded records, but the answer shows the first two
        // without DeviceInfo. They are therefore offered as invalid while real records stand
        // behind them to be removed.
        AnswerList(rig, "{\"10000000\":{" + Full + ",\"IsLock\":false},\"10000001\":{" + Full + ",\"IsLock\":false},\"10000002\":{" + Full + ",\"IsLock\":false,\"DeviceInfo\":\"pc\"}}");
        var dialog = OpenListing(rig);
        dialog.Press(1);
        dialog.Press(1);
        // From here on the real server answers everything, so the results shown are those of
        // actual removals.
        rig.Transfer.Fault = null;
        dialog.Press(0);
        rig.WaitUntil(() => dialog.ShownButtons.SequenceEqual(["終了"]));
        Assert.StartsWith("削除完了しました\n", dialog.Description);
        Assert.Contains("10000000の削除に成功しました\n", dialog.Description);
        Assert.Contains("10000001の削除に成功しました\n", dialog.Description);
        // Two of the three seeded records are gone; the one listed with its DeviceInfo stays.
        Assert.Equal(1, rig.Transfer.RecordCount());
        dialog.Press(0);
        Assert.False(dialog.IsShowing);
        Assert.Equal(DevPage_AdminTool.State.Normal, rig.Admin.CurrentState);
    }

    [Fact]
    public void Sort_order_one_shows_the_newest_first_and_then_offers_the_device_order()
    {
        using var rig = new DeveloperRig();
        long now = rig.Transfer.Server.Time.GetUtcNow().ToUnixTimeMilliseconds();
        // Record 0 is five minutes old and record 4 one minute old, so newest first is exactly the
        // reverse of the order of the codes.
        rig.Seed(5, i => (false, false, now - (5 - i) * 60_000L));
        var dialog = OpenListing(rig);
        Assert.Equal(["10000000", "10000001", "10000002", "10000003", "10000004"], ListedCodes(dialog));
        dialog.Press(1);
        dialog.Press(0);
        Assert.Equal(["ソート/日時", "次のページ", "戻る"], dialog.ShownButtons);
        dialog.Press(0);
        Assert.Equal(1, rig.Admin.SortState);
        Assert.Equal(["10000004", "10000003", "10000002", "10000001", "10000000"], ListedCodes(dialog));
        // The sort button names the order that the next press will give, so after sorting by time
        // it offers the device.
        Assert.Equal(["ソート/端末", "次のページ", "戻る"], dialog.ShownButtons);
        dialog.Press(2);
        Assert.Equal(["ソートメニュー", "削除する\n(不正データ)", "戻る"], dialog.ShownButtons);
    }

    [Fact]
    public void With_zero_discard_days_every_unlocked_record_is_outdated_and_its_removal_is_real()
    {
        using var rig = new DeveloperRig();
        long now = rig.Transfer.Server.Time.GetUtcNow().ToUnixTimeMilliseconds();
        // Record 0 is complete and record 3 is locked. All carry the present time, so only a limit
        // of zero days makes them outdated.
        rig.Seed(4, i => (i == 0, i == 3, now));
        rig.Admin.OnChangeDiscardDay("0");
        Assert.EndsWith("\n(0日)", DevWidgets.ButtonLabel(rig.Admin.discardButton!).Value);
        var dialog = rig.Dialog<DevPage_AdminTool>();
        rig.Admin.discardButton!.OnClick.Invoke();
        rig.WaitUntil(() => dialog.IsShowing);
        // Three of four: the locked record is counted in the total but not among the outdated
        // ones, and appears in its own block.
        Assert.StartsWith("保管期限切れのデータが3/4個存在します(1/1ページ)\n", dialog.Description);
        Assert.Contains("(参考)ロックされたデータ一覧:1個\n--------------------\n[Lock]10000003 ", dialog.Description);
        Assert.EndsWith("削除しますか？\n", dialog.Description);
        Assert.Equal(["次のページ", "削除メニュー", "終了する"], dialog.ShownButtons);
        dialog.Press(1);
        // The second button of the removal menu takes complete records only, which is record 0
        // alone, hence 1/3. The question is then declined, and the first button takes all three.
        dialog.Press(1);
        Assert.StartsWith("以下の1/3個のデータを削除してよろしいですか？\n10000000 試験ユーザー0 ", dialog.Description);
        dialog.Press(1);
        Assert.Equal(["削除する", "削除する\n(完了のみ)", "戻る"], dialog.ShownButtons);
        dialog.Press(0);
        dialog.Press(0);
        rig.WaitUntil(() => dialog.ShownButtons.SequenceEqual(["終了"]));
        Assert.Equal("3個のデータ削除が完了しました", dialog.Description);
        // The locked record is the one left.
        Assert.Equal(1, rig.Transfer.RecordCount());
    }

    [Fact]
    public void The_outdated_summary_counts_only_what_was_removed()
    {
        using var rig = new DeveloperRig();
        rig.Seed(3);
        rig.Admin.OnChangeDiscardDay("0");
        var dialog = rig.Dialog<DevPage_AdminTool>();
        rig.Admin.CheckDiscardData();
        rig.WaitUntil(() => dialog.IsShowing);
        dialog.Press(1);
        dialog.Press(0);
        // one record goes before the removal reaches it
        rig.RemoveOnServer("10000001");
        // The question was built while all three records existed, so three removals are tried; the
        // one that finds nothing is not counted.
        dialog.Press(0);
        rig.WaitUntil(() => dialog.ShownButtons.SequenceEqual(["終了"]));
        Assert.Equal("2個のデータ削除が完了しました", dialog.Description);
    }

    [Fact]
    public void A_removal_question_for_150_targets_lists_the_first_100_an_ellipsis_and_the_rest()
    {
        using var rig = new DeveloperRig();
        rig.Seed(150);
        rig.Admin.OnChangeDiscardDay("0");
        var dialog = rig.Dialog<DevPage_AdminTool>();
        rig.Admin.CheckDiscardData();
        rig.WaitUntil(() => dialog.IsShowing);
        Assert.StartsWith("保管期限切れのデータが150/150個存在します(1/2ページ)\n", dialog.Description);
        dialog.Press(1);
        dialog.Press(0);
        var lines = dialog.Description.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("以下の150/150個のデータを削除してよろしいですか？", lines[0]);
        // The 152 lines are the question, 100 records, the ellipsis and the other 50 records. The
        // ellipsis stands at index 101 and the last record at index 151.
        Assert.Equal(152, lines.Length);
        Assert.StartsWith("10000099 ", lines[100]);
        Assert.Equal("...", lines[101]);
        Assert.StartsWith("10000100 ", lines[102]);
        Assert.StartsWith("10000149 ", lines[151]);
    }

    /// <summary>
    /// The cases are a negative number, a word, empty text, a number too large for a 32-bit
    /// integer, the first value above the limit, and a fraction.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("99999999999")]
    [InlineData("3651")]
    [InlineData("1.5")]
    public void Discard_days_other_than_a_whole_number_up_to_3650_are_ignored(string text)
    {
        using var rig = new DeveloperRig();
        // The label is read before the change, so the comparison below shows that neither the
        // setting nor the button's text has moved.
        var label = DevWidgets.ButtonLabel(rig.Admin.discardButton!).Value;
        rig.Admin.OnChangeDiscardDay(text);
        Assert.Equal(Handover.SETTING_DISCARD_DAY, rig.Transfer.Service.SettingDiscardDay);
        Assert.Equal(label, DevWidgets.ButtonLabel(rig.Admin.discardButton!).Value);
        Assert.EndsWith("\n(30日)", label);
    }

    [Fact]
    public void A_single_removal_shows_the_record_then_removes_it_and_refuses_locked_or_missing_ones()
    {
        using var rig = new DeveloperRig();
        long now = rig.Transfer.Server.Time.GetUtcNow().ToUnixTimeMilliseconds();
        rig.Seed(2, i => (false, i == 1, now));
        var page = rig.Admin;
        var dialog = rig.Dialog<DevPage_AdminTool>();

        // Asks for one removal and returns the dialog's text. The dialog is closed first, because
        // one left open by the previous call would end the wait at once and give the old text.
        string Remove(string code)
        {
            dialog.Disable();
            page.removeInput!.SetTextWithoutNotify(code);
            page.removeButton!.OnClick.Invoke();
            rig.WaitUntil(() => dialog.IsShowing);
            return dialog.Description;
        }

        Assert.Equal("10000001のデータはロックされています\nロックを外してください", Remove("10000001"));
        Assert.Equal("データがありません", Remove("12345678"));
        // Text that is not a code gets the same answer as a code with no record.
        Assert.Equal("データがありません", Remove("../x"));
        Assert.StartsWith("10000000のデータを削除しますか?\n------------------------------\n10000000 試験ユーザー0 ", Remove("10000000"));
        Assert.Equal(["戻る", "削除"], dialog.ShownButtons);
        // Here the button to go back comes first and the removal second, unlike the questions for
        // several records, where the first button removes.
        dialog.Press(1);
        rig.WaitUntil(() => dialog.Description == "10000000のデータを削除しました");
        Assert.Equal(1, rig.Transfer.RecordCount());
        dialog.Press(0);
        Assert.False(dialog.IsShowing);
    }

    [Fact]
    public void Without_the_credential_nothing_is_sent_and_a_wrong_one_is_shown_as_4000_with_nothing_removed()
    {
        using var rig = new DeveloperRig();
        rig.Seed(1);
        using var log = new LogCapture();
        var dialog = rig.Dialog<DevPage_AdminTool>();
        // The requests made so far are the baseline; the count must be the same after all three
        // operations have been tried without a credential.
        int before = rig.Transfer.Requests.Count;
        TransferServiceSettings.Use(rig.Transfer.Server.BaseUrl, rig.Transfer.Server.BaseUrl, null);
        rig.Admin.OnClickShowAllData();
        Assert.Equal(DeveloperSettings.NoCredentialText, dialog.Description);
        // The code belongs to an existing record, so only the missing credential can be what stops
        // the removal.
        rig.Admin.removeInput!.SetTextWithoutNotify("10000000");
        rig.Admin.OnRemoveButton();
        rig.Admin.CheckDiscardData();
        // A few steps give a request that was started by mistake the time to reach the server and
        // be counted.
        rig.Transfer.Session.Step(3);
        Assert.Equal(before, rig.Transfer.Requests.Count);

        TransferServiceSettings.Use(rig.Transfer.Server.BaseUrl, rig.Transfer.Server.BaseUrl, "wrong-credential");
        // The dialog still shows the text about the missing credential, so it is closed before
        // waiting for the new answer.
        dialog.Disable();
        rig.Admin.OnRemoveButton();
        rig.WaitUntil(() => dialog.IsShowing);
        Assert.Equal("取得失敗: 4000 Permission", dialog.Description);
        Assert.Equal(1, rig.Transfer.RecordCount());
        // Neither the wrong credential nor the valid one may appear in the log, and the page's own
        // log is checked for the one just sent.
        Assert.DoesNotContain(log.All, l => l.Contains("wrong-credential") || l.Contains(TransferServerHost.OperatorCredential));
        Assert.DoesNotContain(rig.Admin.LogText.Split('\n'), l => l.Contains("wrong-credential"));
    }
}
