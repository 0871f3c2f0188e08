/*
 * Checks which memo files each due-date query returns for a tab, and how many files the store
 * reads to answer. The query tests first create a MemoFixture, which supplies the clock and the
 * memo folder, then save through f.Memos and ask MemoSystem.Instance. Today, tomorrow, overdue and
 * future split the datable memos between them, and the split follows the fixture's clock, not the
 * time of saving. FilesRead on the store is the counter that shows whether an answer came from
 * memos already read.
 */
using Kuon.Memo;

namespace Kuon.Tests.Memo;

/// <summary>The memos of a tab by due date.</summary>
public sealed class MemoQueryTests
{
    private static readonly DateTime Today = new(2024, 5, 31);

    [Fact]
    public void Each_query_keeps_its_due_dates_and_its_tab()
    {
        // At 21:00 on the last day of May, "tomorrow" is June 1, so the queries must compare dates
        // across a month end and ignore the hour.
        using var f = new MemoFixture(Today.AddHours(21));
        // A failed save stops the test here instead of showing up later as a memo missing from an
        // answer.
        void Save(string text, int tab, DateTime? end, bool done = false) => Assert.NotNull(f.Memos.SaveMemo(MemoFixture.Memo(text, tab, end, done)));
        Save("今日", 1, Today);
        Save("今日済み", 1, Today, done: true);
        Save("明日", 1, Today.AddDays(1));
        Save("明後日", 1, Today.AddDays(2));
        Save("昨日", 1, Today.AddDays(-1));
        Save("期限なし", 1, null);
        Save("別タブ今日", 0, Today);
        Save("別タブ期限なし", 2, null);
        // a damaged end date cannot be compared and is left out of the date questions
        var bad = MemoFixture.Memo("壊れた日付", 1, Today);
        bad.endMonth = 13;
        Assert.NotNull(f.Memos.SaveMemo(bad));
        Directory.CreateDirectory(f.MemoFolder);
        File.WriteAllText(Path.Combine(f.MemoFolder, Guid.NewGuid() + ".memo"), "@1"); // unparsable: read as far as it goes

        var memos = MemoSystem.Instance;
        // A ticked memo still counts for its day. Sorting both sides keeps the check independent
        // of the order of the answer.
        Assert.Equal(["今日", "今日済み"], memos.GetTodayMemo(1).Select(m => m.memoText).Order());
        Assert.Equal(["明日"], memos.GetTomorrowMemo(1).Select(m => m.memoText));
        Assert.Equal(["昨日"], memos.GetOverDeadlineMemo(1).Select(m => m.memoText));
        // Future begins the day after tomorrow, here June 2, and also takes the memos without an
        // end date.
        Assert.Equal(["明後日", "期限なし"], memos.GetFutureMemo(1).Select(m => m.memoText).Order());
        Assert.Equal(["別タブ今日"], memos.GetTodayMemo(0).Select(m => m.memoText));
        Assert.Equal(["別タブ期限なし"], memos.GetFutureMemo(2).Select(m => m.memoText));

        f.Now = Today.AddDays(1).AddMinutes(1); // past midnight the same files answer for the next day
        Assert.Equal(["明日"], memos.GetTodayMemo(1).Select(m => m.memoText));
        Assert.Equal(["明後日"], memos.GetTomorrowMemo(1).Select(m => m.memoText));
    }

    [Fact]
    public void A_question_reads_only_the_memo_files_that_changed_since_the_last()
    {
        using var f = new MemoFixture(Today.AddHours(9));
        for (int i = 0; i < 20; i++) Assert.NotNull(f.Memos.SaveMemo(MemoFixture.Memo("メモ" + i, 1, Today, created: Today)));
        var memos = MemoSystem.Instance;
        // The counter is taken after the saves, so only reads caused by the queries are measured.
        int read = f.Memos.FilesRead;
        string[] Texts() => memos.GetTodayMemo(1).Select(m => m.memoText).Order().ToArray();

        Assert.Equal(20, Texts().Length);
        // The += raises the expected count while comparing, so each later check starts from the
        // new total. The 20 reads come from the Texts() call just above.
        Assert.Equal(read += 20, f.Memos.FilesRead);
        // A repeated question, another due-date group and another tab add no read, so the memos
        // once read serve all three.
        memos.GetTodayMemo(1);
        memos.GetFutureMemo(1);
        memos.GetTodayMemo(0);
        Assert.Equal(read, f.Memos.FilesRead);

        // the answers are copies: changing one changes nothing kept
        var one = memos.GetTodayMemo(1).First(m => m.memoText == "メモ3");
        one.memoText = "変えた";
        Assert.DoesNotContain("変えた", Texts());
        // a change through the store is seen at once, reading that file only
        Assert.NotNull(f.Memos.SaveMemo(one));
        Assert.Contains("変えた", Texts());
        Assert.DoesNotContain("メモ3", Texts());
        // Two calls of Texts() followed the save, yet the saved file is read once.
        Assert.Equal(read += 1, f.Memos.FilesRead);
        // A deletion needs no read: one of 20 memos goes, 19 remain and the counter stands still.
        Assert.True(f.Memos.DeleteMemo(MemoIOSystem.FileNameOf(one.ID)));
        Assert.Equal(19, Texts().Length);
        Assert.Equal(read, f.Memos.FilesRead);

        // a file another writer put there (a transfer) is seen too, and a file gone is gone
        var added = MemoFixture.Memo("届いた", 1, Today, created: Today);
        // Written around the store, so the next query can only learn of it by looking at the
        // folder.
        File.WriteAllText(Path.Combine(f.MemoFolder, MemoIOSystem.FileNameOf(added.ID)), MemoData.Serialize(added));
        Assert.Contains("届いた", Texts());
        Assert.Equal(read += 1, f.Memos.FilesRead);
        File.Delete(Path.Combine(f.MemoFolder, MemoIOSystem.FileNameOf(added.ID)));
        Assert.Equal(19, Texts().Length);
    }

    [Fact]
    public void Without_a_memo_folder_every_query_is_empty()
    {
        using var f = new MemoFixture(Today);
        Assert.Empty(MemoSystem.Instance.GetTodayMemo(0));
        Assert.Empty(MemoSystem.Instance.GetFutureMemo(0));
        // Asking must not create the folder as a side effect.
        Assert.False(Directory.Exists(f.MemoFolder));
    }

    [Fact]
    public void The_tabs_start_with_their_default_names()
    {
        Assert.Equal(["お買い物", "やること", "その他"],
            new[] { MemoSettings.tab1NameInitialValue, MemoSettings.tab2NameInitialValue, MemoSettings.tab3NameInitialValue });
        Assert.Equal(3, MemoSystem.MemoTabCount);
    }
}
