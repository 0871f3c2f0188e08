/*
 * Checks what the save system makes of the files it finds at start and what it writes afterwards.
 * Most tests place copies in the data folder first, with WriteRecord or WriteRaw, because Start
 * reads them during the call; then they look at the records, the load-error state and the log.
 * Settle comes before any check on written files, as writing goes on while frames are stepped.
 * SaveFixture enciphers and deciphers with plain .NET primitives, so the file format is checked
 * against a second implementation and not against the app's own.
 */
using System.Text;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Save;

/// <summary>Start-up reading: first launch, the newest readable copy, garbled copies and the load error.</summary>
public sealed class SaveLoadTests
{
    [Fact]
    public void First_launch_creates_defaults_and_writes_only_the_main_record()
    {
        using var f = new SaveFixture();
        var save = f.Start();
        Assert.False(save.IsLoadError);
        Assert.Equal("fresh", f.Main.note);
        // A record created for want of a file goes through the load step once, just like one that
        // was read.
        Assert.Equal(1, f.Main.LoadCount);
        Assert.True(f.Logged("セーブファイルが無いので新規作成"));
        f.Settle();

        for (int k = 0; k < 3; k++) Assert.True(File.Exists(f.FileOf("SaveData", k)), "SaveData" + k);
        Assert.False(File.Exists(f.FileOf("InfoData", 0)));
        Assert.False(File.Exists(f.FileOf("WeatherData", 0)));

        // the other records are written once they change; the single-copy record only ever as copy 0
        f.Flag(1).Value = 5;
        // Slot 3 is WeatherData, which the test table limits to one copy; slot 1 has the usual
        // three.
        f.Flag(3).Value = 7;
        save.Save();
        f.Settle();
        for (int k = 0; k < 3; k++) Assert.Equal(5, SaveFixture.ReadRecord<FlagRecord>(f.FileOf("InfoData", k)).value);
        Assert.Equal(7, SaveFixture.ReadRecord<FlagRecord>(f.FileOf("WeatherData", 0)).value);
        Assert.False(File.Exists(f.FileOf("WeatherData", 1)));
        // DietData was never changed, so the second save leaves it out too.
        Assert.False(File.Exists(f.FileOf("DietData", 0)));
    }

    [Fact]
    public void Written_file_is_compact_utf8_json_enciphered_as_a_whole()
    {
        using var f = new SaveFixture();
        f.Start();
        f.Main.note = "くおん";
        f.Main.items.AddRange([1, 2, 3]);
        f.Save.Save();
        f.Settle();

        var raw = File.ReadAllBytes(f.FileOf("SaveData", 0));
        // The cipher works in blocks of 16 bytes, so a header or trailer of another size would
        // show here.
        Assert.Equal(0, raw.Length % 16);
        var (salt, password) = SaveFixture.ShippedSecrets();
        var plain = SaveFixture.ReferenceDecrypt(raw, salt, password);
        Assert.Equal((byte)'{', plain[0]); // no byte-order mark, no header
        // The second argument makes the decoder throw on invalid UTF-8 instead of putting in
        // replacement characters.
        var text = new UTF8Encoding(false, true).GetString(plain);
        Assert.Equal(FieldJson.Serialize(f.Main), text);
        Assert.DoesNotContain(" ", text);
        var back = FieldJson.Deserialize<MainRecord>(text)!;
        Assert.Equal("くおん", back.note);
        Assert.Equal([1, 2, 3], back.items);
        // Compared as raw bytes, so the copies have to agree after enciphering as well, padding
        // included.
        Assert.Equal(raw, File.ReadAllBytes(f.FileOf("SaveData", 1)));
    }

    /// <summary>
    /// The salt is doubled until it has at least eight characters, so the result can be longer:
    /// "abc" becomes 6 and then 12 characters, "a" goes through 2 and 4 to 8, and eight characters
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a", "aaaaaaaa")]
    [InlineData("abc", "abcabcabcabc")]
    [InlineData("abcd", "abcdabcd")]
    [InlineData("12345678", "12345678")]
    public void Short_salt_is_doubled_to_eight_characters(string salt, string used)
    {
        var data = Encoding.UTF8.GetBytes("{\"a\":1}");
        // The reference pads with random bytes, so cipher texts cannot be compared directly. Each
        // side deciphers what the other wrote instead, with the lengthened salt spelled out for
        // the reference.
        var mine = AES.Encrypt(salt, "pass word", data);
        Assert.Equal(data, SaveFixture.ReferenceDecrypt(mine, used, "pass word"));
        Assert.Equal(data, AES.Decrypt(salt, "pass word", SaveFixture.ReferenceEncrypt(data, used, "pass word")));
    }

    [Fact]
    public void Files_written_by_another_installation_load()
    {
        using var f = new SaveFixture();
        f.WriteRecord("SaveData", 0, new MainRecord { counter = 41, note = "移行" }, new DateTime(2026, 3, 1));
        f.WriteRecord("InfoData", 0, new FlagRecord { value = 9 }, new DateTime(2026, 3, 1));
        var save = f.Start();
        Assert.False(save.IsLoadError);
        Assert.Equal(41, f.Main.counter);
        Assert.Equal("移行", f.Main.note);
        Assert.Equal(9, f.Flag(1).value);
        Assert.True(f.Logged("ロード完了 SaveData"));
    }

    /// <summary>Copies 0 to 2 hold counters 100, 101, 102; days give their write times; "g" marks a garbled copy.</summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "", 102)]       // newest readable wins
    [InlineData(new[] { 1, 3, 2 }, "", 101)]
    [InlineData(new[] { 1, 3, 2 }, "g1", 102)]     // newest garbled: the next copy, newest + 1
    [InlineData(new[] { 1, 3, 2 }, "g1g2", 100)]   // then wrapping round to copy 0
    [InlineData(new[] { 2, 2, 2 }, "", 100)]       // equal times: the lower number
    [InlineData(new[] { 2, 2, 1 }, "g0", 101)]
    public void NewestReadableCopyIsLoaded(int[] days, string garbled, int expected)
    {
        // Example for days 1, 3, 2 with "g1g2": copy 1 is newest but garbled, copy 2 is garbled
        // too, and the search wraps to copy 0, giving 100. For days 2, 2, 1 with "g0" the tie goes
        // to copy 0, which is garbled, so copy 1 gives 101.
        using var f = new SaveFixture();
        for (int k = 0; k < 3; k++)
        {
            var when = new DateTime(2026, 3, days[k], 12, 0, 0);
            if (garbled.Contains("g" + k)) f.WriteRaw("SaveData", k, SaveFixture.Garbage(k), when);
            else f.WriteRecord("SaveData", k, new MainRecord { counter = 100 + k }, when);
        }
        var save = f.Start();
        Assert.False(save.IsLoadError);
        Assert.Equal(expected, f.Main.counter);
        // Each garbled copy that is tried logs two "svdl:" lines, and each mark is two characters
        // long: "g1g2" stands for 2 copies and 4 lines, so both sides are 2.
        Assert.Equal(garbled.Length / 2, f.CountLogged("svdl:") / 2);
    }

    [Fact]
    public void All_main_copies_garbled_is_load_error_and_nothing_is_written_until_reset()
    {
        using var f = new SaveFixture();
        f.WriteRecord("InfoData", 0, new FlagRecord { value = 2 }, new DateTime(2026, 3, 1)); // the key reads this one
        for (int k = 0; k < 3; k++) f.WriteRaw("SaveData", k, SaveFixture.Garbage(k), new DateTime(2026, 3, 1 + k));
        // ToArray reads the files at this point; a lazy query would read them only at the
        // comparison and miss a change.
        var before = Enumerable.Range(0, 3).Select(k => File.ReadAllBytes(f.FileOf("SaveData", k))).ToArray();

        var save = f.Start();
        Assert.True(save.IsLoadError);
        Assert.Equal(SaveSystem.LoadErrorRead, save.LoadErrorCode);
        Assert.Equal("fresh", f.Main.note); // fresh data stands by for "初めから"
        save.Save();
        f.Session.Step(10);
        // Gives the writer, which runs on its own clock, time to do a write that should not happen
        // before the files are compared.
        Thread.Sleep(20);
        f.Session.Step(2);
        for (int k = 0; k < 3; k++) Assert.Equal(before[k], File.ReadAllBytes(f.FileOf("SaveData", k)));

        // starting afresh keeps the broken files aside, then writes the fresh record
        save.ResetError();
        Assert.False(save.IsLoadError);
        for (int k = 0; k < 3; k++) Assert.Equal(before[k], File.ReadAllBytes(f.FileOf("SaveData", k) + ".bad"));
        save.Save();
        f.Settle();
        Assert.Equal("fresh", SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).note);
    }

    [Fact]
    public void Garbled_side_record_gets_fresh_defaults_and_is_kept_aside()
    {
        using var f = new SaveFixture();
        f.WriteRecord("SaveData", 0, new MainRecord { counter = 3 }, new DateTime(2026, 3, 1));
        var garbage = SaveFixture.Garbage(5);
        // DietData has noLoadError set in the test table, so damage to it does not stop the start
        // as damage to the main record does.
        f.WriteRaw("DietData", 0, garbage, new DateTime(2026, 3, 1));

        var save = f.Start();
        Assert.False(save.IsLoadError);
        Assert.Equal(0, f.Flag(2).value);
        Assert.False(File.Exists(f.FileOf("DietData", 0)));
        // The damaged bytes survive unchanged under ".bad", and the original name is free for a
        // later save.
        Assert.Equal(garbage, File.ReadAllBytes(f.FileOf("DietData", 0) + ".bad"));
        // creating it starts a save, which writes the main record; the fresh one waits for its first change
        f.Settle();
        Assert.Equal(3, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).counter);
        Assert.False(File.Exists(f.FileOf("DietData", 0)));
    }

    [Fact]
    public void Empty_and_absent_copies_are_no_error()
    {
        using var f = new SaveFixture();
        // The empty copy has the newest date, so the readable copy 1 is reached only if empty
        // files are passed over. Copy 2 does not exist.
        f.WriteRaw("SaveData", 0, [], new DateTime(2026, 3, 3));
        f.WriteRecord("SaveData", 1, new MainRecord { counter = 8 }, new DateTime(2026, 3, 1));
        var save = f.Start();
        Assert.False(save.IsLoadError);
        Assert.Equal(8, f.Main.counter);
        // An empty copy is treated like a missing one and is not reported as damaged.
        Assert.False(f.Logged("svdl:"));
    }

    [Fact]
    public void Load_failure_report_carries_length_and_hash_but_no_user_text()
    {
        using var f = new SaveFixture();
        var (salt, password) = SaveFixture.ShippedSecrets();
        // deciphers, but the JSON is cut short after the user's text
        var broken = SaveFixture.ReferenceEncrypt(Encoding.UTF8.GetBytes("{\"note\":\"秘密の日記\",\"counter\":"), salt, password);
        f.WriteRaw("SaveData", 0, broken, new DateTime(2026, 3, 1));
        var save = f.Start();
        Assert.True(save.IsLoadError);

        List<(LogLevel level, string line)> reports;
        // The log list is filled under this lock, so it is copied under it too.
        lock (f.Log) reports = f.Log.Where(l => l.line.Contains("svdl:")).ToList();
        Assert.Equal(2, reports.Count);
        Assert.All(reports, r => Assert.Equal(LogLevel.Exception, r.level));
        Assert.Contains(reports, r => r.line.Contains(f.FileOf("SaveData", 0)));
        Assert.Contains(reports, r => r.line.Contains("length " + broken.Length + ", sha256 "));
        Assert.All(reports, r => Assert.DoesNotContain("秘密", r.line));
        // not the bytes as numbers either
        var asNumbers = string.Join(" ", broken.Take(4).Select(b => b.ToString()));
        // The first four bytes as decimal numbers would give away a byte dump in the report.
        Assert.All(reports, r => Assert.DoesNotContain(asNumbers, r.line));
    }

    [Fact]
    public void With_the_log_off_a_damaged_file_is_one_plain_line_on_standard_error_without_a_stack_trace()
    {
        using var f = new SaveFixture();
        // Debug and Console are static and shared with other tests, so their previous values are
        // kept and put back in the finally block.
        var written = new List<string>();
        var oldWriter = Debug.Writer;
        var oldError = Console.Error;
        var err = new StringWriter();
        Debug.Writer = (_, line) => { lock (written) written.Add(line); };
        Debug.Enabled = false;
        Console.SetError(err);
        try
        {
            f.WriteRecord("InfoData", 0, new FlagRecord { value = 1 }, new DateTime(2026, 3, 1));
            f.WriteRaw("SaveData", 0, SaveFixture.Garbage(1), new DateTime(2026, 3, 1));
            // The fixture collects the plain lines in a list; with no writer set they go to
            // standard error, which the test has redirected.
            SaveReport.PlainWriter = null;
            f.Start();
        }
        finally
        {
            Debug.Enabled = true;
            Debug.Writer = oldWriter;
            Console.SetError(oldError);
        }
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(f.DataDir, line);
        Assert.Contains("SaveData", line);
        Assert.Empty(written); // the details stay in the log, which is off
        // Log lines still reach the fixture through Debug.Produced while the log is off; only
        // Debug.Writer is left out.
        Assert.True(f.Logged("svdl:"));
        Assert.DoesNotContain(written, l => l.Contains("ロード完了"));
    }

    [Fact]
    public void Reloading_the_systems_object_reads_the_files_again()
    {
        using var f = new SaveFixture();
        f.Start();
        f.Main.counter = 12;
        f.Save.Save();
        f.Settle();

        EngineObject.Destroy(f.Systems);
        // The step lets the destruction take effect, so that Instance is cleared before the second
        // Start builds a new object in the same session.
        f.Session.Step();
        Assert.Null(SaveSystem.Instance);
        f.Start();
        Assert.Equal(12, f.Main.counter);
    }

    [Fact]
    public void Unknown_keys_are_kept_and_missing_keys_keep_defaults()
    {
        using var f = new SaveFixture();
        var (salt, password) = SaveFixture.ShippedSecrets();
        var json = "{\"counter\":4,\"fromANewerVersion\":[1,2]}";
        f.WriteRaw("SaveData", 0, SaveFixture.ReferenceEncrypt(Encoding.UTF8.GetBytes(json), salt, password), new DateTime(2026, 3, 1));
        f.Start();
        Assert.Equal(4, f.Main.counter);
        // This is the default a record has from its construction; "fresh" is seen only on records
        // created without a readable file.
        Assert.Equal("constructed", f.Main.note);
        // Unknown keys are written after the known fields: the closing brace is cut off the plain
        // record's JSON and the kept key is added before a new one.
        Assert.Equal(FieldJson.Serialize(new MainRecord { counter = 4 })[..^1] + ",\"fromANewerVersion\":[1,2]}", FieldJson.Serialize(f.Main));
    }
}
