/*
 * Starts the save system over folders that hold copies written with another key, damaged copies or
 * no usable cipher settings, and compares the bytes on disk before and after. WriteUsedFolder
 * returns the snapshot that AssertUntouched later checks, so it has to run before the first Start.
 * Two states are kept apart. If no copy deciphers, IsWriteRefused is set and saving stays blocked
 * even after ResetError. If one copy deciphers, the key counts as right, a broken main record is a
 * mere load error, and ResetError lets saving begin while the damaged files move to ".bad" names.
 */
using System.Text;
using Kuon.Calendar;
using Kuon.Data.Save;
using Kuon.Memo;

namespace Kuon.Tests.Data.Save;

/// <summary>
/// Save files that cannot be read: another key or no cipher settings (nothing is moved or written), a damaged
/// main record (the load error, said at once; starting afresh keeps the damaged copies), and copies kept aside
/// under names that never replace an earlier one.
/// </summary>
public sealed class SaveUnreadableFolderTests
{
    private static readonly DateTime Day = new(2026, 3, 1, 10, 30, 0);

    /// <summary>A folder a user has used for a while: every copy of the main record and of the weight history.</summary>
    private static Dictionary<string, byte[]> WriteUsedFolder(SaveFixture f)
    {
        // Copies 0, 1 and 2 hold the counters 40, 41 and 42 and are each a minute older than the
        // one before, so reading back 40 later shows that the newest copy was loaded.
        for (int k = 0; k < 3; k++)
        {
            f.WriteRecord("SaveData", k, new MainRecord { counter = 40 + k, note = "mine" }, Day.AddMinutes(-k));
            f.WriteRecord("DietData", k, new FlagRecord { value = 55 }, Day.AddMinutes(-k));
        }
        f.WriteRecord("InfoData", 0, new FlagRecord { value = 3 }, Day);
        return Snapshot(f);
    }

    private static Dictionary<string, byte[]> Snapshot(SaveFixture f) =>
        Directory.GetFiles(f.DataDir).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);

    private static void AssertUntouched(SaveFixture f, Dictionary<string, byte[]> before)
    {
        var now = Snapshot(f);
        // Comparing the sorted names first catches files that were added or removed, and
        // guarantees that the lookup by name in the loop below finds its entry.
        Assert.Equal(before.Keys.Order(), now.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.SequenceEqual(now[name]), name + " changed");
    }

    [Fact]
    public void Repeated_starts_with_another_key_move_nothing_write_nothing_and_lose_nothing()
    {
        using var f = new SaveFixture();
        var before = WriteUsedFolder(f);

        // The second round shows that a refused run leaves nothing behind that would change how
        // the next start behaves.
        for (int run = 0; run < 2; run++)
        {
            f.UseCipher("wrongsal", null);
            var save = f.Start();
            Assert.True(save.IsLoadError);
            Assert.Equal(SaveSystem.LoadErrorRead, save.LoadErrorCode);
            Assert.True(save.IsWriteRefused);
            Assert.Contains("none of the save files in " + f.DataDir, f.PlainText());
            Assert.Contains("nothing will be saved in this run", f.PlainText());

            // the user answers "初めから" and goes on using the app: still nothing is written there
            save.ResetError();
            Assert.False(save.IsLoadError);
            // Both records now differ from the disk, and the Value setter also marks the flag
            // record as changed, so a save that was wrongly let through would have something to
            // write.
            f.Main.counter = 99;
            f.Flag(2).Value = 70;
            save.Save();
            // The frames and the short sleep give a wrongly accepted job time to reach the disk
            // before the files are compared.
            f.Session.Step(5);
            Thread.Sleep(20);
            Assert.False(SaveSystem.WriteTranserData("A", "B", "C", "D"));
            Assert.False(SaveSystem.ClearSaveData());
            // the calendar and memo stores write through the same writer and are refused too
            Assert.False(CalendarSystem.Instance.AddEvent(new CalendarEventStoreData.EventData()));
            Assert.Null(MemoIOSystem.Instance.SaveExe(Guid.NewGuid().ToString("D") + ".memo", "memo"));
            // AssertUntouched sees just the top level of DataDir, so this searches the whole save
            // path for calendar, memo or other files written beside it.
            Assert.DoesNotContain(Directory.GetFiles(SaveSystem.SaveDataPath, "*", SearchOption.AllDirectories),
                p => !p.StartsWith(f.DataDir, StringComparison.Ordinal));
            // Quitting writes out jobs that are still waiting, so the comparison comes after the
            // restart to cover that path too.
            f.Restart();
            AssertUntouched(f, before);
        }

        // the right key again: everything is as the user left it
        f.UseCipher(null, null);
        var back = f.Start();
        Assert.False(back.IsLoadError);
        Assert.Equal(40, f.Main.counter);
        Assert.Equal(55, f.Flag(2).value);
        Assert.Empty(Directory.GetFiles(f.DataDir, "*.bad*"));
    }

    [Fact]
    public void Missing_cipher_settings_are_a_start_up_error_and_the_folder_is_not_touched()
    {
        using var f = new SaveFixture();
        var before = WriteUsedFolder(f);
        f.UseCipher(null, null, Path.Combine(f.Root, "no-settings.json"));

        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int rc;
        try { rc = AppMain.Run(["--headless", "--frames", "5", "--data", f.DataRoot]); }
        finally { Console.SetError(old); }
        Assert.Equal(1, rc);
        // Exactly one non-empty line is accepted, so a stack trace behind the message would fail
        // here.
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cipher settings are missing", line);
        Assert.Contains(SaveCipherSettings.SaltVariable, line);
        AssertUntouched(f, before);

        // the engine itself never reads or writes with a key of empty strings either
        var save = f.Start();
        Assert.True(save.IsWriteRefused);
        // "fresh" comes from MainRecord.Initialize. "mine" would mean the stored record was read,
        // and "constructed" that Initialize did not run.
        Assert.Equal("fresh", f.Main.note);
        save.ResetError();
        save.Save();
        f.Session.Step(5);
        Thread.Sleep(20);
        AssertUntouched(f, before);
    }

    [Fact]
    public void A_copy_that_deciphers_proves_the_key_so_a_broken_main_record_is_damage()
    {
        using var f = new SaveFixture();
        var (salt, password) = SaveFixture.ShippedSecrets();
        // For copy 0 the text is {"counter":40,"note":}, which deciphers with the right key but
        // has no value after "note" and so fails as JSON.
        for (int k = 0; k < 3; k++)
            f.WriteRaw("SaveData", k, SaveFixture.ReferenceEncrypt(Encoding.UTF8.GetBytes("{\"counter\":4" + k + ",\"note\":}"), salt, password), Day);
        var save = f.Start();
        Assert.True(save.IsLoadError);
        Assert.False(save.IsWriteRefused);
        save.ResetError();
        f.Settle();
        Assert.Equal("fresh", SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).note);
        for (int k = 0; k < 3; k++) Assert.True(File.Exists(f.FileOf("SaveData", k) + ".bad"));
    }

    [Fact]
    public void Damaged_main_record_is_said_at_once_and_starting_afresh_keeps_the_damaged_copies()
    {
        using var f = new SaveFixture();
        var dialog = new List<string[]>();
        SaveThread.DialogPresenter = (t, _, _) => dialog.Add(t);
        // This one readable record proves the key. Without it the garbage below would look like a
        // folder written with another key, and writing would be refused for good.
        f.WriteRecord("InfoData", 0, new FlagRecord { value = 7 }, Day);
        for (int k = 0; k < 3; k++) f.WriteRaw("SaveData", k, SaveFixture.Garbage(k), Day.AddDays(k));
        var garbled = Enumerable.Range(0, 3).Select(k => File.ReadAllBytes(f.FileOf("SaveData", k))).ToArray();

        var save = f.Start();
        Assert.True(save.IsLoadError);
        Assert.False(save.IsWriteRefused);
        var told = f.PlainText();
        Assert.Contains(f.DataDir, told);
        Assert.Contains("SaveData", told);
        Assert.Contains("nothing will be saved until you choose to start afresh", told);
        // Frames of a .NET stack trace begin with this text, so the user's message must not carry
        // one.
        Assert.DoesNotContain("   at ", told);

        // refused, silently for the dialog (the launch shows the load error), until the user starts afresh
        f.Main.counter = 5;
        save.Save();
        f.Session.Step(5);
        Thread.Sleep(20);
        for (int k = 0; k < 3; k++) Assert.Equal(garbled[k], File.ReadAllBytes(f.FileOf("SaveData", k)));

        // ResetError keeps the values in memory: the 5 set while saving was blocked is what
        // reaches all three copies below.
        save.ResetError(); // "初めから"
        f.Settle();
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(garbled[k], File.ReadAllBytes(f.FileOf("SaveData", k) + ".bad"));
            Assert.Equal(5, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", k)).counter);
        }
        Assert.Equal(7, f.Flag(1).value);
        Assert.Empty(dialog);
    }

    [Fact]
    public void A_copy_kept_aside_never_replaces_an_earlier_one()
    {
        using var f = new SaveFixture();
        var path = f.FileOf("DietData", 0);
        var kept = new List<byte[]>();
        for (int round = 0; round < 3; round++)
        {
            // A readable main record in each round keeps the start free of a load error, so the
            // damaged DietData copy is the one thing to put aside.
            f.WriteRecord("SaveData", 0, new MainRecord { counter = round }, Day.AddDays(round));
            var garbage = SaveFixture.Garbage(10 + round);
            f.WriteRaw("DietData", 0, garbage, Day.AddDays(round));
            kept.Add(garbage);
            f.Start();
            Assert.Equal(0, f.Flag(2).value);
            f.Settle();
            f.Restart();
        }
        // The first damaged copy keeps the plain ".bad" name and later ones count up from
        // ".bad.1", so the order of the rounds can be read from the names.
        Assert.Equal(kept[0], File.ReadAllBytes(path + ".bad"));
        Assert.Equal(kept[1], File.ReadAllBytes(path + ".bad.1"));
        Assert.Equal(kept[2], File.ReadAllBytes(path + ".bad.2"));
    }
}
