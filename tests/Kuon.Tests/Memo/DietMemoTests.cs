/*
 * Checks the store that keeps one diet note per day as a file named by its eight-digit date. The
 * tests save, read, list and delete through the fixture's Diet store and look at the files
 * directly. A name that is no real date is refused with null or false before anything touches the
 * disk.
 */
using Kuon.Memo;

namespace Kuon.Tests.Memo;

/// <summary>The diet screen's day notes.</summary>
public sealed class DietMemoTests
{
    private static readonly DateTime Now = new(2024, 5, 10, 8, 0, 0);

    [Fact]
    public void A_days_note_is_its_text_under_its_key_and_an_empty_note_leaves_no_file()
    {
        using var f = new MemoFixture(Now);
        var key = DietMemoIOSystem.FileNameOf(new DateTime(2024, 5, 9));
        Assert.Equal("20240509", key);
        var path = f.Diet.Save(key, "朝：ヨーグルト\n夜：鍋")!;
        Assert.Equal(Path.Combine(f.DietFolder, "20240509"), Path.GetFullPath(path));
        // The bytes are compared as well as the text, so a byte order mark or changed line ends
        // would fail here.
        Assert.Equal("朝：ヨーグルト\n夜：鍋"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal("朝：ヨーグルト\n夜：鍋", f.Diet.Read(key));

        Assert.True(f.Diet.Delete(key)); // what the diet screen does for an empty note
        Assert.False(File.Exists(path));
        Assert.Null(f.Diet.Read(key));
        f.Diet.Save(key, "x");
        // An empty text removes the file and still returns a path. Null is kept for a refused
        // name, so callers can tell the two apart.
        Assert.NotNull(f.Diet.Save(key, ""));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Clearing_every_note_deletes_only_day_files()
    {
        using var f = new MemoFixture(Now);
        Assert.Empty(f.Diet.GetAllFileName());
        f.Diet.Save("20240101", "a");
        f.Diet.Save("20240229", "b");
        // Neither of these two names is a day key, so the listing must pass over them; a clearing
        // that deletes what is listed then spares them.
        File.WriteAllText(Path.Combine(f.DietFolder, "20240101.tmp"), "torn");
        File.WriteAllText(Path.Combine(f.DietFolder, "notes.txt"), "keep");

        var names = f.Diet.GetAllFileName();
        Assert.Equal(["20240101", "20240229"], names.Order());
        foreach (var n in names) Assert.True(f.Diet.Delete(n));
        Assert.Empty(f.Diet.GetAllFileName());
        Assert.True(File.Exists(Path.Combine(f.DietFolder, "notes.txt")));
    }

    /// <summary>
    /// The cases are a day and a month that do not exist, seven and nine digits, a path,
    /// separators, and full-width digits, which a plain Unicode digit test would let through.
    /// </summary>
    [Theory]
    [InlineData("20240230")]
    [InlineData("20241301")]
    [InlineData("2024051")]
    [InlineData("202405100")]
    [InlineData("../20240510")]
    [InlineData("2024-5-10")]
    [InlineData("２０２４０５１０")]
    public void A_name_that_is_no_day_key_is_refused(string name)
    {
        using var f = new MemoFixture(Now);
        Assert.Null(f.Diet.Save(name, "x"));
        Assert.Null(f.Diet.Save(name, ""));
        Assert.Null(f.Diet.Read(name));
        Assert.False(f.Diet.Delete(name));
        // Even a refused save must not create the folder. The next check looks where "../" would
        // lead from a folder directly under the data root.
        Assert.False(Directory.Exists(f.DietFolder));
        Assert.False(File.Exists(Path.Combine(f.DataRoot, "20240510")));
    }
}
