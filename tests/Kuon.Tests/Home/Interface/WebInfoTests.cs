/*
 * Covers the menu's notice from download to dialog. Tests of the whole path use NoticeRig, which
 * joins a loopback server to an interface rig at a fixed date; tests of the file format call
 * WebInfo.Store directly on a fresh UserData. Both kinds judge the result by the user data: text,
 * link, mark, notice date and next check. The notice settings, the request timeout and the URL
 * launcher are static, so they are shared by whatever runs in the process.
 */
using Kuon.Data.Records;
using Kuon.Engine.Platform;
using Kuon.Home.Interface;
using Kuon.TestSupport;
using Reply = Kuon.TestSupport.LoopbackHttpServer.Reply;

namespace Kuon.Tests.Home.Interface;

public class WebInfoTests
{
    /// <summary>
    /// Noon rather than midnight, so the tests show that the next check is counted from the date
    /// alone: 10 January plus 7 days is the 17th at 00:00.
    /// </summary>
    private static readonly DateTime Today = new(2024, 1, 10, 12, 0, 0);
    /// <summary>
    /// Line one is the mode, line two the notice date followed by two digits of days until the next
    /// check (20240105 and 07), line three the link, and the rest the text.
    /// </summary>
    private const string Good = "お知らせ表示\n2024010507\nhttps://example.org/info\n一行目\n二行目";

    private sealed class NoticeRig : IDisposable
    {
        public readonly LoopbackHttpServer Server;
        public readonly InterfaceRig Rig;
        /// <summary>
        /// Counts only callbacks handed over by Check or passed explicitly by a test; a failed
        /// check must leave it at 0.
        /// </summary>
        public int Callbacks;

        public NoticeRig(Func<string, Reply> handler, Action<SaveData>? setup = null)
        {
            // The server has to exist before its BaseUrl can go into the settings. The one-second
            // timeout lets an unanswered request end as a failed check while Check is still
            // waiting for it.
            Server = new LoopbackHttpServer(handler);
            Rig = new InterfaceRig(setup, now: Today);
            NoticeSettings.Use(Server.BaseUrl);
            WebInfo.RequestTimeout = TimeSpan.FromSeconds(1);
        }

        public WebInfo Web => Rig.Menu.webInfo!;
        public UserData User => HomeHarness.Save.UserData;

        /// <summary>One check as the menu's opening starts it, run to its end.</summary>
        public void Check()
        {
            Web.DownLoadCheck(() => Callbacks++);
            Assert.True(Rig.H.Rig.StepUntilWritten(() => !Web.IsChecking, 15), "the check did not end");
            Rig.Step(2);
        }

        /// <summary>
        /// The rig goes before the server its requests are sent to, and the static settings are
        /// reset so that this server's address does not reach later tests.
        /// </summary>
        public void Dispose()
        {
            Rig.Dispose();
            Server.Dispose();
            NoticeSettings.Reset();
        }
    }

    /// <summary>
    /// Starts the check by a real tap on the knob, not by Check, so the link between menu and
    /// notice is covered too.
    /// </summary>
    [Fact]
    public void Opening_the_menu_fetches_the_notice_once_stores_it_with_its_mark_and_plans_the_next_check()
    {
        using var n = new NoticeRig(_ => new Reply(200, Good));
        n.Rig.H.Session.Tap(n.Rig.Center("Menu/Knob"));
        Assert.True(n.Rig.H.Rig.StepUntilWritten(() => n.User.WebInfoText != null, 15));
        n.Rig.Step(2);
        Assert.Equal(["/Terms_of_service/infofile.txt"], n.Server.Targets);
        // Each text line is stored with a line feed after it, so two lines without a final break
        // in the file still end in one.
        Assert.Equal("一行目\n二行目\n", n.User.WebInfoText);
        Assert.Equal("https://example.org/info", n.User.WebInfoUrl);
        Assert.True(n.User.WebInfoBadge);
        Assert.Equal(new DateTime(2024, 1, 5), n.User.WebInfoDownloadDateTime);
        Assert.Equal(new DateTime(2024, 1, 17), n.User.WebInfoNextCheckDateTime);
        Assert.True(n.Rig.Menu.newBadge!.ActiveSelf); // the menu's marks were recomputed
        Assert.Equal(MenuButtonItem.Type.New, n.Rig.Menu.enhancementButton!.NowType);
        // Reads the save back, so the notice must have been written and not just be held in
        // memory.
        Assert.True(n.Rig.H.Rig.StepUntilWritten(() => n.Rig.H.Rig.ReadSaveData().UserData.WebInfoText == "一行目\n二行目\n"));
        // not due again before the 17th: opening the menu again asks nothing
        n.Check();
        Assert.Single(n.Server.Targets);
    }

    [Fact]
    public void Only_one_request_runs_at_a_time_and_a_later_opening_only_replaces_the_callback()
    {
        // Holds the server's reply, so the first request is still open when the second call comes.
        // The wait is limited to five seconds in case an earlier failure keeps Set from being
        // reached.
        var release = new ManualResetEventSlim();
        using var n = new NoticeRig(_ => { release.Wait(TimeSpan.FromSeconds(5)); return new Reply(200, Good); });
        int first = 0;
        n.Web.DownLoadCheck(() => first++);
        n.Rig.Step(3);
        n.Web.DownLoadCheck(() => n.Callbacks++);
        n.Rig.Step(3);
        release.Set();
        Assert.True(n.Rig.H.Rig.StepUntilWritten(() => !n.Web.IsChecking, 15));
        Assert.Single(n.Server.Targets);
        // The first callback was replaced before the reply came, so it never runs, and the second
        // runs once.
        Assert.Equal((0, 1), (first, n.Callbacks));
        Assert.Equal(1, n.Web.RequestCount);
    }

    /// <summary>
    /// The two digits are the days to the next check: 07 gives 17 January, while 00 is raised to 1
    /// and gives the 11th, so the notice never falls due again on the same day.
    /// </summary>
    [Theory]
    [InlineData("00", 1)]
    [InlineData("01", 1)]
    [InlineData("07", 7)]
    public void A_day_field_below_1_counts_as_1(string days, int expected)
    {
        var user = new UserData();
        Assert.True(WebInfo.Store(user, "お知らせ表示\n20240105" + days + "\nhttps://example.org/\n本文", Today));
        Assert.Equal(Today.Date.AddDays(expected), user.WebInfoNextCheckDateTime);
    }

    /// <summary>
    /// The mark follows the notice date, not the text: a new body dated 5 January again leaves the
    /// cleared mark alone, and 6 January raises it. With no body lines the text is empty, not null;
    /// null is what a file outside notice mode leaves.
    /// </summary>
    [Fact]
    public void The_same_notice_date_does_not_raise_the_mark_again_and_a_three_line_file_stores_an_empty_text()
    {
        var user = new UserData();
        Assert.True(WebInfo.Store(user, Good, Today));
        user.WebInfoBadge = false;
        Assert.True(WebInfo.Store(user, "お知らせ表示\n2024010507\nhttps://example.org/info\n別の本文", Today));
        Assert.False(user.WebInfoBadge);
        Assert.Equal("別の本文\n", user.WebInfoText);
        Assert.True(WebInfo.Store(user, "お知らせ表示\n2024010607\nhttps://example.org/info", Today));
        Assert.Equal("", user.WebInfoText);
        Assert.True(user.WebInfoBadge);
    }

    /// <summary>
    /// The link and the notice date stay those of the first file, but the 03 in the second one
    /// still counts, moving the check from 10 to 13 January.
    /// </summary>
    [Fact]
    public void A_file_not_in_notice_mode_clears_the_text_and_the_mark_keeps_the_link_and_still_moves_the_check()
    {
        var user = new UserData();
        Assert.True(WebInfo.Store(user, Good, Today));
        Assert.True(WebInfo.Store(user, "メンテナンス\n2024011203\nhttps://example.org/other\n本文", Today));
        Assert.Null(user.WebInfoText);
        Assert.False(user.WebInfoBadge);
        Assert.Equal("https://example.org/info", user.WebInfoUrl);
        Assert.Equal(new DateTime(2024, 1, 5), user.WebInfoDownloadDateTime);
        Assert.Equal(Today.Date.AddDays(3), user.WebInfoNextCheckDateTime);
    }

    /// <summary>
    /// A carriage return left in would show up in the stored text, and a byte order mark left on
    /// the first line would make the mode unequal, leaving the text null. The mark is tried both as
    /// bytes through Decode and as a character given straight to Store.
    /// </summary>
    [Fact]
    public void A_windows_file_reads_as_its_line_feed_copy_and_a_byte_order_mark_keeps_the_mode()
    {
        var crlf = new UserData();
        Assert.True(WebInfo.Store(crlf, NoticeHttp.Decode(System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes(Good.Replace("\n", "\r\n"))).ToArray()), Today));
        Assert.Equal("一行目\n二行目\n", crlf.WebInfoText);
        var bom = new UserData();
        Assert.True(WebInfo.Store(bom, "\uFEFF" + Good, Today));
        Assert.Equal("一行目\n二行目\n", bom.WebInfoText);
    }

    /// <summary>
    /// Each row fails for one reason. The 500 and 404 rows carry a valid file, so only the status
    /// can reject them, and the oversized row is well formed apart from its 70 KiB body.
    /// </summary>
    public static TheoryData<string, int, string, bool> BadFiles => new()
    {
        // name, status, body, held (no answer)
        { "a day 32", 200, "お知らせ表示\n2024013207\nhttps://example.org/\n本文", false },
        { "one line", 200, "お知らせ表示", false },
        { "two lines in notice mode", 200, "お知らせ表示\n2024010507", false },
        { "a server error", 500, Good, false },
        { "not found", 404, Good, false },
        { "over the cap", 200, "お知らせ表示\n2024010507\nhttps://example.org/\n" + new string('x', 70 * 1024), false },
        { "no answer", 0, "", true },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void A_bad_file_stores_and_saves_nothing_calls_nothing_and_stays_due(string name, int status, string body, bool held)
    {
        using var n = new NoticeRig(_ => held ? Reply.Hold() : new Reply(status, body));
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        // Console.Error belongs to the whole process, so it is put back even when the check fails
        // an assertion.
        try { n.Check(); }
        finally { Console.SetError(err); }
        Assert.Equal(0, n.Callbacks);
        Assert.Null(n.User.WebInfoText);
        Assert.False(n.User.WebInfoBadge);
        // Zero ticks means no next check was planned, which is what keeps the notice due.
        Assert.Equal(0, n.User.WebInfoNextCheckTicks);
        // one plain line, no trace (the save engine's own report of other saves may sit beside it)
        Assert.Single(captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("The notice", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", captured.ToString());
        n.Check(); // still due: the next opening asks again
        // One request from each check. The second ran after the error stream was restored, so its
        // report is not among the captured lines.
        Assert.Equal(2, n.Server.Targets.Count);
        // The name only labels the row in the test results.
        _ = name;
    }

    [Theory]
    [InlineData("https://example.org/info", true)]
    [InlineData("http://example.org/info", true)]
    [InlineData("file:x", false)]
    [InlineData("foo:bar", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_link_opens_only_an_http_or_https_address_checked_at_the_click(string url, bool opens)
    {
        // The link is put straight into the save, bypassing the download, so only the check made
        // at the click can refuse it.
        using var n = new NoticeRig(_ => new Reply(200, Good), d => { d.UserData.WebInfoText = "本文\n"; d.UserData.WebInfoUrl = url; });
        var opened = new List<string>();
        // Records the address instead of launching it, so no browser opens during the test.
        UrlOpener.Launcher = u => { opened.Add(u); return true; };
        n.Web.OnClickLinkCallback();
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    [Fact]
    public void Showing_the_notice_clears_its_mark_at_once_shows_plain_text_and_closing_runs_the_end_callback()
    {
        using var n = new NoticeRig(_ => new Reply(200, Good), d =>
        {
            d.UserData.WebInfoText = "<color=#FF0000>赤</color>\n";
            d.UserData.WebInfoBadge = true;
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 5;
        });
        int ended = 0;
        n.Web.DialogEndCallback = () => ended++;
        n.Web.Show(true);
        // Read before any frame is stepped: the mark has to fall inside Show itself.
        Assert.False(n.User.WebInfoBadge);
        // Gives the box the frames it needs to reach full scale, which is asserted below.
        n.Rig.Step(6);
        Assert.True(n.Web.IsShowing);
        Assert.False(n.Web.info!.RichText);
        // With rich text off, the tags stay in the value as ordinary characters.
        Assert.Equal("<color=#FF0000>赤</color>\n", n.Web.info.Value);
        Assert.Equal(System.Numerics.Vector3.One, n.Web.Box!.LocalScale);
        Assert.True(n.Rig.H.Rig.StepUntilWritten(() => !n.Rig.H.Rig.ReadSaveData().UserData.WebInfoBadge));
        n.Rig.H.Session.Tap(n.Web.DialogButtonYes!.GameObject);
        Assert.False(n.Web.IsShowing);
        Assert.Equal(1, ended);
        // without a stored text the end callback runs at once
        n.User.WebInfoText = null;
        n.Web.Show(true);
        // The same callback is still set, so the count goes from 1 to 2 without a dialog or a tap.
        Assert.Equal(2, ended);
        Assert.False(n.Web.IsShowing);
    }
}
