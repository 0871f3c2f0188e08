/*
 * Exercises memo storage on real files in the temporary folder of a MemoFixture. MemoData turns a
 * memo into text and back without touching the disk, while MemoIOSystem adds the file names, the
 * writing and the listings. SaveMemo returns the path it wrote, or null when it refuses or fails,
 * whereas ReadMemo and DeleteMemo take a bare file name, so tests pass the path through
 * Path.GetFileName in between. Damaged text still yields a memo, but a refused name or an
 * oversized file yields null and a log line.
 */
using Kuon.Memo;
using Kuon.TestSupport;

namespace Kuon.Tests.Memo;

/// <summary>The memo file format, its files in the save folder and the names the store accepts.</summary>
public sealed class MemoFileTests
{
    private static readonly DateTime Now = new(2024, 5, 10, 8, 0, 0);

    [Fact]
    public void A_memo_is_one_line_of_fixed_width_fields_after_its_creation_ticks()
    {
        using var f = new MemoFixture(Now);
        var created = new DateTime(2024, 5, 2, 10, 0, 0);
        var memo = MemoFixture.Memo("abc", 1, new DateTime(2024, 5, 9), created: created);

        var path = f.Memos.SaveMemo(memo)!;
        Assert.Equal(Path.Combine(f.MemoFolder, memo.ID.ToString("D") + ".memo"), Path.GetFullPath(path));
        // After the ticks between two @ signs come eight date digits, then one digit each for
        // ticked, end date on and tab, here 0, 1 and 1. The rest is the memo text, which needs no
        // end mark.
        Assert.Equal("@" + created.Ticks + "@20240509011abc", File.ReadAllText(path));
        // The ticks are spelled out here, so a change of the stored format fails even if writing
        // and reading change together.
        Assert.Equal("@638502408000000000@20240509011abc", MemoData.Serialize(memo));

        var back = f.Memos.ReadMemo(Path.GetFileName(path))!;
        Assert.Equal(memo.ID, back.ID);
        Assert.Equal((false, "abc", true, 2024, 5, 9, 1, created),
            (back.isChecked, back.memoText, back.isEnableEndDate, back.endYear, back.endMonth, back.endDay, back.tabIndex, back.creationTime));
    }

    /// <summary>
    /// Text may hold @ signs, digits and line breaks, because the fields before it have fixed
    /// widths and the reader never searches the text for an end.
    /// </summary>
    [Theory]
    [InlineData("@先頭のアットマーク")]
    [InlineData("行1\n行2\r\n@途中@12@")]
    [InlineData("")]
    [InlineData("@")]
    public void Any_text_survives_a_save_and_a_read(string text)
    {
        using var f = new MemoFixture(Now);
        // DateTime.MinValue has tick 0 and is written without a prefix, so text with @ signs is
        // tried both behind a prefix and without one.
        foreach (var created in new[] { new DateTime(2024, 5, 2, 10, 0, 0), DateTime.MinValue })
        {
            var memo = MemoFixture.Memo(text, 2, null, done: true, created: created);
            var back = MemoData.Deserialize(MemoData.Serialize(memo), new DateTime(2001, 1, 1));
            Assert.Equal(text, back.memoText);
            // With no prefix in the text, the fallback given to Deserialize becomes the creation
            // time; with one, the stored time wins.
            Assert.Equal(created.Ticks == 0 ? new DateTime(2001, 1, 1) : created, back.creationTime);
            Assert.True(back.isChecked);
            Assert.Equal(2, back.tabIndex);

            var name = Path.GetFileName(f.Memos.SaveMemo(memo))!;
            Assert.Equal(text, f.Memos.ReadMemo(name)!.memoText);
        }
    }

    [Fact]
    public void A_memo_without_a_creation_time_gets_one_in_its_file_that_later_saves_keep()
    {
        using var f = new MemoFixture(Now);
        var memo = MemoFixture.Memo("牛乳", 0, null);
        Assert.Equal("20240101000牛乳", MemoData.Serialize(memo)); // no prefix for tick 0
        var name = Path.GetFileName(f.Memos.SaveMemo(memo))!;
        Assert.Equal("@" + Now.Ticks + "@20240101000牛乳", File.ReadAllText(Path.Combine(f.MemoFolder, name)));

        // The clock moves on three days before the second save. The creation time must remain that
        // of the first, since the list sorts memos of equal date by it.
        f.Now = Now.AddDays(3);
        memo.memoText = "牛乳2本";
        f.Memos.SaveMemo(memo);
        Assert.Equal(Now, f.Memos.ReadMemo(name)!.creationTime);

        // a copied folder keeps it, whatever times the copy's files get
        var copy = Path.Combine(f.DataRoot, "copy");
        Directory.CreateDirectory(copy);
        File.Copy(Path.Combine(f.MemoFolder, name), Path.Combine(copy, name));
        // The current time is passed as the fallback, so the result can equal Now only if it was
        // read from the text.
        Assert.Equal(Now, MemoData.Deserialize(File.ReadAllText(Path.Combine(copy, name)), DateTime.Now).creationTime);
    }

    [Fact]
    public void A_file_without_the_ticks_reads_with_the_files_own_time()
    {
        using var f = new MemoFixture(Now);
        Directory.CreateDirectory(f.MemoFolder);
        var name = Guid.NewGuid().ToString("D") + ".memo";
        var path = Path.Combine(f.MemoFolder, name);
        // The digits after the date are 1, 0 and 0: ticked, no end date, tab 0. There is no @
        // prefix, so the time has to come from the file.
        File.WriteAllText(path, "20240601100古い");
        var fileTime = new DateTime(2023, 3, 4, 5, 6, 7);
        File.SetLastWriteTime(path, fileTime);
        var memo = f.Memos.ReadMemo(name)!;
        Assert.Equal("古い", memo.memoText);
        // Checks bounds and not equality: the time must be a real one and no later than the write
        // time set above.
        Assert.True(memo.creationTime <= fileTime && memo.creationTime > DateTime.MinValue);
    }

    /// <summary>
    /// Reading stops at the first field that does not parse, and later fields keep their defaults.
    /// "2024" thus gives a year and nothing more, and an x in the tab's place loses the tab and the
    /// text but keeps the year. A bad prefix is milder: ticks that are no number, or too large for
    /// a long, are replaced by the fallback time and the fields after them are still read. A tab of
    /// 9 is returned as it stands.
    /// </summary>
    public static TheoryData<string, int, int, string, DateTime> Damaged => new()
    {
        // text, end year, tab, memo text, creation time
        { "2024", 2024, 0, "", DateTime.MinValue },
        { "20x40509011abc", 0, 0, "", DateTime.MinValue },
        { "@12345678", 0, 0, "", DateTime.MinValue },
        { "@abc@20240509019abc", 2024, 9, "abc", new DateTime(2000, 1, 1) },
        { "@99999999999999999999@20240509011abc", 2024, 1, "abc", new DateTime(2000, 1, 1) },
        { "202405090" + "1" + "x" + "abc", 2024, 0, "", DateTime.MinValue },
        { "", 0, 0, "", DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_memo_reads_as_far_as_it_parses(string text, int year, int tab, string memoText, DateTime created)
    {
        var memo = MemoData.Deserialize(text, new DateTime(2000, 1, 1));
        Assert.Equal((year, tab, memoText, created), (memo.endYear, memo.tabIndex, memo.memoText, memo.creationTime));
    }

    /// <summary>
    /// A valid name is a lower-case GUID with hyphens followed by ".memo", and nothing else. The
    /// list goes through the near misses: capitals, no hyphens, a further suffix, and path parts
    /// before or after.
    /// </summary>
    public static TheoryData<string?> RefusedMemoNames => new()
    {
        null, "", "../" + Guid.Empty + ".memo", Guid.NewGuid().ToString("D").ToUpperInvariant() + ".memo",
        Guid.NewGuid().ToString("N") + ".memo", Guid.NewGuid() + ".memo.tmp", "notes.memo", "..", "/etc/passwd",
        Guid.NewGuid() + ".memo/x",
    };

    /// <summary>
    /// Every entry point that takes a name has to refuse it by its return value, without an
    /// exception, and leave the disk as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedMemoNames))]
    public void OnlyTheStoresOwnNamesAreRead_WrittenOrDeleted(string? name)
    {
        using var f = new MemoFixture(Now);
        using var log = new LogCapture();
        var outside = Path.Combine(f.DataRoot, "outside.memo");
        Directory.CreateDirectory(f.MemoFolder);
        // The contents are a well-formed memo, so a refusal can only be due to the name.
        File.WriteAllText(outside, "20240101000x");
        Assert.Null(f.Memos.SaveExe(name, "20240101000x"));
        Assert.Null(f.Memos.ReadMemo(name));
        Assert.False(f.Memos.LoadExe(name, out var text, out var created));
        Assert.Null(text);
        Assert.Equal(DateTime.MinValue, created);
        Assert.False(f.Memos.DeleteMemo(name));
        Assert.Empty(Directory.GetFileSystemEntries(f.MemoFolder));
        Assert.True(File.Exists(outside));
        Assert.True(log.Any("ファイル名が正しくありません"));
    }

    [Fact]
    public void Listings_hold_only_memo_files_and_skip_nothing_else()
    {
        using var f = new MemoFixture(Now);
        Assert.Empty(f.Memos.GetAllMemoFileName()); // no folder: no memos, no error
        var a = f.Memos.SaveMemo(MemoFixture.Memo("a", 0, null))!;
        var b = f.Memos.SaveMemo(MemoFixture.Memo("b", 1, null))!;
        File.WriteAllText(Path.Combine(f.MemoFolder, "readme.txt"), "x");
        File.WriteAllText(Path.Combine(f.MemoFolder, Guid.NewGuid() + ".memo.tmp"), "torn");
        Directory.CreateDirectory(Path.Combine(f.MemoFolder, "sub"));
        // The name is valid but lies one level down; listings do not go into subfolders.
        File.WriteAllText(Path.Combine(f.MemoFolder, "sub", Guid.NewGuid() + ".memo"), "20240101000x");

        // Both sides are sorted because the order of a directory listing is not part of what is
        // checked.
        Assert.Equal(new[] { a, b }.Select(Path.GetFileName).Order(), f.Memos.GetAllMemoFileName().Order());
        Assert.Equal(new[] { a, b }.Select(Path.GetFullPath).Order(), f.Memos.GetAllMemoFilePath().Select(Path.GetFullPath).Order());
        Assert.True(f.Memos.DeleteMemo(Path.GetFileName(a)));
        Assert.True(f.Memos.DeleteMemo(Path.GetFileName(a))); // already gone counts as deleted
        Assert.Equal([Path.GetFileName(b)], f.Memos.GetAllMemoFileName());
    }

    [Fact]
    public void A_memo_file_over_the_size_limit_is_refused_unread_with_a_line_naming_it()
    {
        using var f = new MemoFixture(Now);
        using var log = new LogCapture();
        var path = f.Memos.SaveMemo(MemoFixture.Memo("大きい", 0, null, created: Now))!;
        // sparse: it takes no room, only its length is over the limit
        using (var fs = new FileStream(path, FileMode.Open)) fs.SetLength(Kuon.Data.Save.SaveFileIO.MaxStoreBytes + 1);
        Assert.Null(f.Memos.ReadMemo(Path.GetFileName(path)));
        Assert.True(log.Any(Path.GetFullPath(path) + " is " + (Kuon.Data.Save.SaveFileIO.MaxStoreBytes + 1) + " bytes, more than the 16 MB"));
        // The refused file keeps its length: it is neither cut nor deleted, so its contents are
        // not lost.
        Assert.Equal(Kuon.Data.Save.SaveFileIO.MaxStoreBytes + 1, new FileInfo(path).Length);
    }

    [Fact]
    public void A_failed_rewrite_keeps_the_previous_memo()
    {
        using var f = new MemoFixture(Now);
        using var log = new LogCapture();
        var memo = MemoFixture.Memo("前の内容", 0, null, created: Now);
        var path = f.Memos.SaveMemo(memo)!;
        var before = File.ReadAllText(path);
        Directory.CreateDirectory(path + ".tmp"); // the write cannot go through, as on a full device

        memo.memoText = "新しい内容";
        // The temporary name is taken by a folder, so the write fails before the memo's own file
        // is touched. That file still holds the old text, and the failure is reported as null and
        // a warning.
        Assert.Null(f.Memos.SaveMemo(memo));
        Assert.Equal(before, File.ReadAllText(path));
        Assert.True(log.Of(Kuon.Engine.Core.LogLevel.Warning).Count > 0);
    }

    /// <summary>
    /// The widths are four digits for the year, two each for month and day, and one for the tab. A
    /// year of 10000 or a tab of 10 would push all later fields along by one, and a minus sign
    /// would not read back as a digit.
    /// </summary>
    [Theory]
    [InlineData(10000, 1, 1, 0)]
    [InlineData(-1, 1, 1, 0)]
    [InlineData(2024, 100, 1, 0)]
    [InlineData(2024, 1, 100, 0)]
    [InlineData(2024, 1, 1, 10)]
    [InlineData(2024, 1, 1, -1)]
    public void A_memo_whose_fields_do_not_fit_their_widths_is_not_written(int year, int month, int day, int tab)
    {
        using var f = new MemoFixture(Now);
        var memo = MemoFixture.Memo("x", 0, null);
        (memo.endYear, memo.endMonth, memo.endDay, memo.tabIndex) = (year, month, day, tab);
        Assert.Null(f.Memos.SaveMemo(memo));
        // Passes if the folder was never made or is empty; a refused memo may leave no file, not
        // even a temporary one.
        Assert.False(Directory.Exists(f.MemoFolder) && Directory.EnumerateFiles(f.MemoFolder).Any());
    }
}
