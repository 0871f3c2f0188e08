/*
 * Puts unusual data in place before the memo screen opens: broken memo files, a huge text, a full
 * tab, a far end year and an unknown tab order. The tests then check that the screen still lists
 * what it can and that reading alone changes nothing on disk or in the save record. Only a save by
 * the user writes the corrected value. The files go in through MemoApp, and its log shows what was
 * reported.
 */
using Kuon.Memo;

namespace Kuon.Tests.Memo;

public sealed class MemoDamagedListTests
{
    private static readonly DateTime Now = new(2024, 5, 3, 9, 0, 0);
    /// <summary>
    /// Only the first part of the id is set, so 1 gives 00000001-0000-0000-0000-000000000000.memo.
    /// The name is valid, which leaves the text as the sole reason to reject the file.
    /// </summary>
    private static string Name(int n) => new Guid(n, 0, 0, new byte[8]).ToString("D") + ".memo";

    /// <summary>
    /// The first value only labels the case in the test results. The second is the file's text,
    /// which starts with an eight-digit date in a sound memo: 20241340 would be month 13, day 40,
    /// and 2024050 is one digit short.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "empty", "" },
        { "an open at-sign", "@123" },
        { "no fields", "abcd" },
        { "tab digit 7", "20240503007七" },
        { "no real date", "20241340011期限が変" },
        { "cut in the date", "2024050" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_memo_is_left_out_untouched_and_the_others_still_list(string what, string text)
    {
        _ = what;
        var good = MemoApp.File_("ふつう", 0, null, Now.AddHours(-1));
        using var app = new MemoApp(Now, files: [(Name(1), text), good, ("not-a-guid.memo", "20240503001名前が違う")]);
        app.Open();
        // The good memo shows that one bad file does not stop the listing. The other two places
        // are checked so that a damaged memo cannot turn up there.
        Assert.Equal(["ふつう"], app.Names(0));
        Assert.Empty(app.Names(1));
        Assert.Empty(app.Names(2));
        Assert.Equal(text, File.ReadAllText(Path.Combine(app.Folder, Name(1))));
        Assert.Equal("20240503001名前が違う", File.ReadAllText(Path.Combine(app.Folder, "not-a-guid.memo")));
    }

    [Fact]
    public void A_memo_with_no_real_end_date_is_said_once_per_visit()
    {
        using var app = new MemoApp(Now, files: [(Name(1), "20241340011期限が変")]);
        app.Open();
        // Open has already listed the memos, so these five loads meet the same bad file again
        // within one visit, and the log must still hold a single line about it.
        for (int i = 0; i < 5; i++) app.List.LoadMemo();
        Assert.Single(app.Log.Lines, l => l.Contains(Name(1)));
    }

    [Fact]
    public void A_megabyte_memo_lists_by_its_first_line_and_opens_cut_to_a_thousand()
    {
        // The text has 1,048,578 characters and no line break, so its first line is the whole memo
        // and has to be cut for the row.
        var text = "長い" + new string('あ', 1024 * 1024);
        using var app = new MemoApp(Now, files: [MemoApp.File_(text, 0, null, Now.AddHours(-1))]);
        app.Open();
        var row = Assert.Single(app.Rows(0)).Row;
        Assert.StartsWith("長いあ", row.nameText!.Value);
        Assert.Equal(MemoListItem.ShownLength, row.nameText.Value.Length);
        row.OnTap();
        app.Settle();
        app.OpenKeyboard();
        app.Session.Step(2);
        Assert.Equal(MemoEditUI.MaxLength, app.Editor.Text.Length);
    }

    [Fact]
    public void Twenty_five_memos_of_one_tab_from_files_all_list_and_adding_is_refused()
    {
        // Each memo is a minute older than the one before, so メモ0 is the newest, and the expected
        // list runs from newest to oldest.
        var files = Enumerable.Range(0, 25).Select(i => MemoApp.File_("メモ" + i, 0, null, Now.AddMinutes(-i - 1))).ToArray();
        using var app = new MemoApp(Now, files: files);
        app.Open();
        Assert.Equal(Enumerable.Range(0, 25).Select(i => "メモ" + i).ToArray(), app.Names(0));
        app.Tap(app.List, "Add");
        app.Session.Step(2);
        Assert.Equal("メモの上限を超えています\nこれ以上は登録できません", app.Dialog().Text);
    }

    [Fact]
    public void An_end_year_past_the_pickers_opens_at_2099_and_stays_until_the_user_saves()
    {
        var (name, text) = MemoApp.File_("遠い", 0, new DateTime(2150, 6, 30), Now.AddHours(-1));
        using var app = new MemoApp(Now, files: [(name, text)]);
        app.Open();
        var row = Assert.Single(app.Rows(0)).Row;
        Assert.Equal("2150/6/30", row.endDateText2!.Value);
        row.OnTap();
        app.Settle();
        // Only the year is brought into the range of the pickers; month and day stay as they were
        // in the file.
        Assert.Equal((2099, 6, 30), app.Editor.PickedDate());
        Assert.Equal("2099", app.Editor.yearScroll!.CurrentItem!.GetContent());
        // back asks (the pickers differ from the file); "はい" leaves the file as it was
        app.Back();
        app.Answer(0);
        app.Settle();
        Assert.Equal(text, File.ReadAllText(Path.Combine(app.Folder, name)));
        // The row is looked up again because the list may have been built anew after the editor
        // closed.
        row = Assert.Single(app.Rows(0)).Row;
        row.OnTap();
        app.Settle();
        app.TapAndSettle(app.Editor, "Save");
        Assert.Contains("@20990630010遠い", File.ReadAllText(Path.Combine(app.Folder, name)));
    }

    [Fact]
    public void A_tab_order_no_order_has_reads_as_the_first_and_is_written_only_by_a_settings_save()
    {
        using var app = new MemoApp(Now, d => d.TabOrder = 9);
        app.Open();
        Assert.Equal(["お買い物", "やること", "その他"], app.List.TabTexts.Select(t => t!.Value).ToArray());
        // The screen falls back to the first order for display only; the record keeps its 9.
        Assert.Equal(9, app.Save.TabOrder);
        Assert.Single(app.Log.Lines, l => l.Contains("タブの並び"));
        app.TapAndSettle(app.List, "Setting");
        // The fallback does not count as a change by the user, yet pressing save still replaces
        // the 9 with 0.
        Assert.False(app.Settings.IsChanged);
        app.TapAndSettle(app.Settings, "Save");
        Assert.Equal(0, app.Save.TabOrder);
    }
}
