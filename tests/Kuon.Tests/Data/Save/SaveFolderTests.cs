/*
 * Checks how the save system settles on a data folder at start, how it keeps the pending-transfer
 * file, what clearing deletes and which file modes it leaves. The folder tests lay out folders and
 * a settings file on disk, install a ChooserProbe and only then call Start, because the folder is
 * picked during that call. Results are read from static SaveSystem members and from the settings
 * file itself. SaveFixture counts its data folder as named on the command line until
 * UsePaths(dataGiven: false) is called. Checks on written files need Settle first, since the
 * writer finishes its jobs while frames are stepped.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Data.Save;

/// <summary>The save-folder choice, the pending-transfer file and clearing the user's files.</summary>
public sealed class SaveFolderTests
{
    /// <summary>
    /// Stands in for the user at the folder dialog: it records each question and popup and replies
    /// with Answer and DontAsk. Both are read when the dialog is asked for, so they may be set up
    /// to the moment Start is called.
    /// </summary>
    private sealed class ChooserProbe
    {
        public readonly List<(string title, string desc, string[] items)> Calls = new();
        public readonly List<(string title, string message)> Popups = new();
        public int Answer;
        public bool DontAsk;

        /// <summary>
        /// Creating the probe is what installs it, through static hooks, so it has to exist before
        /// Start for the question to reach it.
        /// </summary>
        public ChooserProbe()
        {
            DesktopSaveDataPath.Chooser = (string title, string desc, string[] items, out bool dontAsk) =>
            {
                Calls.Add((title, desc, items));
                dontAsk = DontAsk;
                return Answer;
            };
            DesktopToasts.Shown += t => Popups.Add((t.Title, t.Message));
        }
    }

    /// <summary>
    /// Writes only copy 0 of the main record, enciphered with the shipped secrets so that the save
    /// system can read it. The distinct counter tells later which folder was loaded. Returns the
    /// folder that holds "Data", which is the form the settings file lists.
    /// </summary>
    private static string MakeFolderWithSave(SaveFixture f, string name, int counter, DateTime written)
    {
        var folder = Path.Combine(f.Root, name);
        var data = Path.Combine(folder, "Data");
        Directory.CreateDirectory(data);
        var (salt, password) = SaveFixture.ShippedSecrets();
        var bytes = SaveFixture.ReferenceEncrypt(Encoding.UTF8.GetBytes("{\"counter\":" + counter + "}"), salt, password);
        File.WriteAllBytes(Path.Combine(data, "SaveData0"), bytes);
        // Set after the bytes are written, because writing would replace the time with the current
        // one; the dialog shows this time.
        File.SetLastWriteTime(Path.Combine(data, "SaveData0"), written);
        return folder;
    }

    /// <summary>
    /// Replaces the whole settings file, so a key that is not passed, such as startPath from an
    /// earlier start, is gone afterwards.
    /// </summary>
    private static void WriteSettings(SaveFixture f, object settings)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(f.SaveFolderSettings)!);
        File.WriteAllText(f.SaveFolderSettings, JsonSerializer.Serialize(settings));
    }

    private static void ListStorage(SaveFixture f, params string[] folders) => WriteSettings(f, new { storagePaths = folders });

    /// <summary>
    /// Reads the file anew on each call, so it shows what the last start left there. The document
    /// is not disposed, because the returned element is usable only as long as its document is.
    /// </summary>
    private static JsonElement State(SaveFixture f) => JsonDocument.Parse(File.ReadAllText(f.SaveFolderSettings)).RootElement;

    [Fact]
    public void Two_folders_with_save_data_are_offered_and_the_chosen_one_loads()
    {
        using var f = new SaveFixture();
        // Without this the data folder counts as named by the user, and the listed folders would
        // not be considered.
        f.UsePaths(dataGiven: false);
        Directory.CreateDirectory(f.DataRoot); // P: no save data
        var q = MakeFolderWithSave(f, "q", 1, new DateTime(2024, 3, 5, 7, 8, 9));
        var r = MakeFolderWithSave(f, "r", 2, new DateTime(2024, 3, 6, 22, 0, 1));
        ListStorage(f, q, r);
        // Answer is a zero-based index into the offered items: 1 picks r, whose counter is 2.
        var probe = new ChooserProbe { Answer = 1 };

        var save = f.Start();
        var call = Assert.Single(probe.Calls);
        Assert.Equal("セーブデータ選択", call.title);
        Assert.Equal("複数のセーブデータが見つかりました。どれをロードしますか？", call.desc);
        // Entries follow the order of storagePaths and are numbered from 1. Date and time parts
        // carry no leading zeros, so 07:08:09 reads "7:8:9". The data folder exists but has no
        // save data, so it gets no entry.
        Assert.Equal(["セーブデータ1\n2024年3月5日(火)\n7:8:9", "セーブデータ2\n2024年3月6日(水)\n22:0:1"], call.items);
        Assert.True(f.Logged("STEST:選択:1"));
        Assert.Equal(r, SaveSystem.SaveDataPath);
        Assert.Equal(2, f.Main.counter);
        Assert.Empty(probe.Popups);
        // first start ever and not the private folder
        Assert.False(save.SameSaveDataPath);
        Assert.Equal(r, State(f).GetProperty("startPath").GetString());
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Dont_ask_again_remembers_the_choice_and_skips_the_dialog_next_time()
    {
        using var f = new SaveFixture();
        f.UsePaths(dataGiven: false);
        var q = MakeFolderWithSave(f, "q", 1, new DateTime(2024, 3, 5));
        var r = MakeFolderWithSave(f, "r", 2, new DateTime(2024, 3, 6));
        ListStorage(f, q, r);
        // as an older version or the user left them: readable by others
        File.SetUnixFileMode(f.SaveFolderSettings, (UnixFileMode)0b110_100_100);
        // Mode 755 here and 644 on the file let others read them, so the 700 and 600 expected
        // below can only come from the app's own write.
        File.SetUnixFileMode(Path.GetDirectoryName(f.SaveFolderSettings)!, (UnixFileMode)0b111_101_101);
        var probe = new ChooserProbe { Answer = 0, DontAsk = true };
        f.Start();
        Assert.Equal(q, SaveSystem.SaveDataPath);
        Assert.Equal(("お知らせ", "「今後表示しない設定」はアプリ内のオプションから解除できます"), Assert.Single(probe.Popups));
        // the app's own settings file and its folder are its owner's only once it writes them
        Assert.Equal((UnixFileMode)0b110_000_000, File.GetUnixFileMode(f.SaveFolderSettings));
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(Path.GetDirectoryName(f.SaveFolderSettings)!));

        // Ends the session but keeps the files, so the second start knows the choice only from the
        // settings file.
        f.Restart();
        // A new probe starts with an empty call list; the call from the first start would
        // otherwise still be in it.
        probe = new ChooserProbe();
        var save = f.Start();
        Assert.Empty(probe.Calls);
        Assert.Equal(q, SaveSystem.SaveDataPath);
        // The previous start ended in q as well, so the path counts as unchanged, unlike on the
        // very first start in a listed folder.
        Assert.True(save.SameSaveDataPath);
    }

    [Fact]
    public void Remembered_default_without_save_data_is_forgotten()
    {
        using var f = new SaveFixture();
        f.UsePaths(dataGiven: false);
        var gone = Path.Combine(f.Root, "gone"); // its save data was deleted
        Directory.CreateDirectory(gone);
        var q = MakeFolderWithSave(f, "q", 4, new DateTime(2024, 3, 5));
        // The remembered folder exists but is empty, so it is the missing save data, not a missing
        // folder, that makes the default invalid.
        WriteSettings(f, new { defaultPath = gone, storagePaths = new[] { q } });
        var probe = new ChooserProbe();

        f.Start();
        // The key stays in the file with a JSON null. GetProperty would throw if it had been
        // removed.
        Assert.Equal(JsonValueKind.Null, State(f).GetProperty("defaultPath").ValueKind);
        Assert.Empty(probe.Calls); // one folder with data: taken without asking
        Assert.Equal(q, SaveSystem.SaveDataPath);
        Assert.Equal(4, f.Main.counter);
    }

    [Fact]
    public void Same_path_follows_the_folder_of_the_previous_start()
    {
        using var f = new SaveFixture();
        f.UsePaths(dataGiven: false);
        var save = f.Start();
        Assert.Equal(f.DataRoot, SaveSystem.SaveDataPath);
        Assert.True(save.SameSaveDataPath); // first start in the private folder
        // Lets the first launch write its main record into the data folder, so that there is a
        // copy 0 to delete further down.
        f.Settle();

        f.Restart();
        Assert.Equal(f.DataRoot, State(f).GetProperty("startPath").GetString());
        var q = MakeFolderWithSave(f, "q", 1, new DateTime(2024, 3, 5));
        // Only copy 0 is deleted; copies 1 and 2 from the first launch stay. The test therefore
        // counts on copy 0 alone to mark a folder as holding save data.
        File.Delete(Path.Combine(f.DataDir, "SaveData0")); // only q holds data now
        // startPath is written again because WriteSettings replaces the file. It names the data
        // folder while this start ends in q, which is why SameSaveDataPath turns false.
        WriteSettings(f, new { startPath = f.DataRoot, storagePaths = new[] { q } });
        save = f.Start();
        Assert.Equal(q, SaveSystem.SaveDataPath);
        Assert.False(save.SameSaveDataPath);
    }

    /// <summary>
    /// Q and R are placeholders for the real folder paths. The cases are broken JSON, a wrong type
    /// for the list, valid JSON that is no object, and control characters. Both folders hold save
    /// data, so a tolerant reading of the first case would bring up the dialog.
    /// </summary>
    [Theory]
    [InlineData("{\"storagePaths\": [\"Q\", \"R\"],}")]          // one trailing comma
    [InlineData("{\"storagePaths\": \"Q\"}")]                     // not a list
    [InlineData("null")]
    [InlineData("\u0000\u0001")]
    public void AnUnreadableSettingsFileIsLeftAsItIsAndThePrivateFolderIsUsedWithoutRemembering(string content)
    {
        using var f = new SaveFixture();
        f.UsePaths(dataGiven: false);
        var q = MakeFolderWithSave(f, "q", 1, new DateTime(2024, 3, 5));
        var r = MakeFolderWithSave(f, "r", 2, new DateTime(2024, 3, 6));
        Directory.CreateDirectory(Path.GetDirectoryName(f.SaveFolderSettings)!);
        File.WriteAllText(f.SaveFolderSettings, content.Replace("Q", q).Replace("R", r));
        // Kept as bytes, so that even a rewrite with the same meaning but different formatting
        // would fail the comparison.
        var before = File.ReadAllBytes(f.SaveFolderSettings);
        var probe = new ChooserProbe();

        f.Start();
        // Lets pending writes finish first, so the unchanged settings file and the untouched
        // folder q are judged after saving is over.
        f.Settle();
        Assert.Empty(probe.Calls);
        Assert.Equal(f.DataRoot, SaveSystem.SaveDataPath);
        Assert.Equal(before, File.ReadAllBytes(f.SaveFolderSettings));
        var told = Assert.Single(f.Plain);
        Assert.Contains(f.SaveFolderSettings, told);
        Assert.Contains("left as they are", told);
        // the listed folders keep their data
        Assert.Equal(1, SaveFixture.ReadRecord<MainRecord>(Path.Combine(q, "Data", "SaveData0")).counter);
    }

    /// <summary>
    /// Spellings of a folder that holds valid save data but is missing from storagePaths: relative
    /// ones, an absolute one that passes through the listed q and steps out again, and the plain
    /// absolute path. ROOT becomes the fixture's root. Each has to be dropped and reset to null,
    /// leaving q as the one candidate.
    /// </summary>
    [Theory]
    [InlineData("../../../other")]
    [InlineData("other")]
    [InlineData("ROOT/q/../other")]
    [InlineData("ROOT/other")]
    public void A_remembered_default_is_only_taken_when_it_is_among_the_candidates(string remembered)
    {
        using var f = new SaveFixture();
        f.UsePaths(dataGiven: false);
        MakeFolderWithSave(f, "other", 9, new DateTime(2024, 3, 5)); // holds save data, but is not offered
        var q = MakeFolderWithSave(f, "q", 1, new DateTime(2024, 3, 5));
        WriteSettings(f, new { defaultPath = remembered.Replace("ROOT", f.Root), storagePaths = new[] { q } });

        f.Start();
        Assert.Equal(q, SaveSystem.SaveDataPath);
        Assert.Equal(1, f.Main.counter);
        Assert.Equal(JsonValueKind.Null, State(f).GetProperty("defaultPath").ValueKind);
    }

    [Fact]
    public void A_remembered_default_spelled_with_a_trailing_slash_is_the_candidate()
    {
        using var f = new SaveFixture();
        f.UsePaths(dataGiven: false);
        var q = MakeFolderWithSave(f, "q", 1, new DateTime(2024, 3, 5));
        var r = MakeFolderWithSave(f, "r", 2, new DateTime(2024, 3, 6));
        // The slash is the only difference from the listed r, so the comparison has to ignore it.
        // The probe would answer 0, which is q, so ending in r shows that the remembered default
        // was used.
        WriteSettings(f, new { defaultPath = r + "/", storagePaths = new[] { q, r } });
        var probe = new ChooserProbe();
        f.Start();
        Assert.Empty(probe.Calls);
        // The path comes back as listed, without the slash of the remembered spelling.
        Assert.Equal(r, SaveSystem.SaveDataPath);
    }

    [Fact]
    public void Named_data_folder_is_used_as_it_is_and_nothing_is_remembered()
    {
        using var f = new SaveFixture();
        // The fixture names its data folder by default, so q is passed over even though it is
        // listed and holds the only save data.
        var q = MakeFolderWithSave(f, "q", 1, new DateTime(2024, 3, 5));
        ListStorage(f, q);
        var probe = new ChooserProbe();
        var save = f.Start();
        Assert.Equal(f.DataRoot, SaveSystem.SaveDataPath);
        Assert.True(save.SameSaveDataPath);
        Assert.Empty(probe.Calls);
        // ListStorage has already created the file, so the check comes down to startPath being
        // absent from it. The first half keeps State from reading a file that does not exist.
        Assert.False(File.Exists(f.SaveFolderSettings) && State(f).TryGetProperty("startPath", out _));
    }

    [Fact]
    public void The_window_choice_takes_the_tapped_entry_and_the_dont_ask_box()
    {
        // Run returns only once a choice is made, so the taps have to come from the callback it
        // calls for each frame. Press and release fall in separate frames, and "at" keeps the
        // pressed point so that the release lands on the same spot.
        using var f = new SaveFixture();
        int frame = 0;
        Vector2 at = default;
        int index = SaveFolderChoiceWindow.Run("セーブデータ選択", "どれ？", ["セーブデータ1\nA", "セーブデータ2\nB"], out var dontAsk, root =>
        {
            frame++;
            // the layout settles in the first frames; then the box is ticked and the second entry tapped
            if (frame == 3) f.Session.Backend.PointerDown(at = Center(root.Find("Window/DontAsk")!));
            if (frame == 4) f.Session.Backend.PointerUp(at);
            if (frame == 5) f.Session.Backend.PointerDown(at = Center(root.Find("Window/Item1")!));
            if (frame == 6) f.Session.Backend.PointerUp(at);
            // Fails at frame 100 instead of letting the loop run on when a tap misses its target.
            Assert.True(frame < 100, "no choice was made");
        });
        // Item1 is the second entry, as the items are counted from zero.
        Assert.Equal(1, index);
        Assert.True(dontAsk);
        // The window has to remove its canvas before Run returns; inactive ones are searched too,
        // so hiding it is not enough.
        Assert.Empty(Kuon.Engine.Core.EngineObject.FindObjectsOfType<Kuon.Engine.UI.Canvas>(includeInactive: true));
    }

    /// <summary>
    /// Throws when the object has no RectTransform or no screen centre, so a missing layout shows
    /// up as a failure and not as a tap in the wrong place.
    /// </summary>
    private static Vector2 Center(Kuon.Engine.Core.GameObject go) => Kuon.Engine.UI.RectTransformUtility.ScreenCenter(go.RectTransform!)!.Value;

    // ---- pending-transfer file ------------------------------------------------------------------------------------

    [Fact]
    public void Transfer_file_round_trips_with_the_password_protected_and_owner_only()
    {
        using var f = new SaveFixture();
        Assert.False(SaveSystem.IsTranserData());
        Assert.True(SaveSystem.WriteTranserData("AB12CD", "4321", "guid-1", "2026/4/8 23:59:59"));
        Assert.True(SaveSystem.IsTranserData());

        // This file lies directly in the data root and has no copy number, unlike the InfoData
        // record, whose copies are "InfoData0" and so on inside "Data".
        var path = Path.Combine(f.DataRoot, "InfoData");
        var lines = File.ReadAllLines(path);
        // One value per line, in the order code, password, guid, limit. Only the password is
        // enciphered, and it is stored as Base64 so that it stays on one line.
        Assert.Equal(4, lines.Length);
        Assert.Equal("AB12CD", lines[0]);
        Assert.NotEqual("4321", lines[1]);
        Assert.Equal("4321", Encoding.UTF8.GetString(AES.Decrypt(Convert.FromBase64String(lines[1]))));
        Assert.EndsWith("\n", File.ReadAllText(path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        Assert.True(SaveSystem.ReadTranserData(out var code, out var password, out var guid, out var limit));
        Assert.Equal(("AB12CD", "4321", "guid-1", "2026/4/8 23:59:59"), (code, password, guid, limit));

        Assert.True(SaveSystem.ClearTranserData());
        Assert.False(SaveSystem.IsTranserData());
        // Clearing when there is no file counts as success.
        Assert.True(SaveSystem.ClearTranserData());
    }

    /// <summary>
    /// A file is not required to be complete: lines that are missing come back as "unknown", and
    /// lines after the fourth are ignored. Both line endings are accepted. A password that is no
    /// cipher text is returned as it stands: "9999" is valid Base64 but only three bytes, less than
    /// one cipher block.
    /// </summary>
    [Theory]
    [InlineData("", false, "unknown", "unknown", "unknown", "unknown")]
    [InlineData("CODE\n9999\n", true, "CODE", "9999", "unknown", "unknown")]        // plain password of an older file
    [InlineData("CODE\r\nabcd\r\nid\r\n2026/1/2 23:59:59\r\nextra\r\n", true, "CODE", "abcd", "id", "2026/1/2 23:59:59")]
    public void TransferFileReadsWhatIsThere(string content, bool expected, string c, string p, string g, string l)
    {
        using var f = new SaveFixture();
        Directory.CreateDirectory(f.DataRoot);
        // Empty content stands for no file at all, the one case in which reading returns false.
        if (content.Length > 0) File.WriteAllText(Path.Combine(f.DataRoot, "InfoData"), content);
        Assert.Equal(expected, SaveSystem.ReadTranserData(out var code, out var password, out var guid, out var limit));
        Assert.Equal((c, p, g, l), (code, password, guid, limit));
    }

    [Fact]
    public void Transfer_file_write_failure_is_reported()
    {
        using var f = new SaveFixture();
        // The constructor only works out the paths, so the root has to be made before a file can
        // be put in it.
        Directory.CreateDirectory(f.Root);
        File.WriteAllText(Path.Combine(f.Root, "blocker"), "");
        AppOptions.Current = AppOptions.Parse(["--data", Path.Combine(f.Root, "blocker")], out _)!; // a file where the folder should be
        // The failure comes back as false and not as an exception.
        Assert.False(SaveSystem.WriteTranserData("A", "B", "C", "D"));
    }

    // ---- clearing -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes a folder's entries impossible to delete, for root too: the immutable flag where the process may set
    /// it (root), else a folder without write rights (which binds every other user). Undone by the returned action.
    /// </summary>
    private static Action MakeUndeletable(string folder)
    {
        // Neither chattr nor Unix modes exist there, so callers on Windows get an exception.
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        // Root is not bound by mode bits and could delete from a read-only folder, hence the
        // separate way for it.
        if (IsRoot())
        {
            // On a folder the immutable flag blocks adding, removing and renaming entries, so the
            // files in it cannot be deleted.
            var set = System.Diagnostics.Process.Start("chattr", ["+i", folder])!;
            set.WaitForExit();
            Assert.True(set.ExitCode == 0, "chattr +i failed: the file system must support the immutable flag for this test");
            return () => System.Diagnostics.Process.Start("chattr", ["-i", folder])!.WaitForExit();
        }
        var mode = File.GetUnixFileMode(folder);
        // Without the write right the entries can still be listed and opened but not removed.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return () => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, mode); };
    }

    private static bool IsRoot()
    {
        // "id -u" prints the effective user id, which is 0 for root. The output is read to its end
        // before waiting, so the child cannot block on a full pipe.
        var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("id", "-u") { RedirectStandardOutput = true })!;
        var uid = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return uid == "0";
    }

    [Fact]
    public void Clear_reports_false_when_a_folder_cannot_be_emptied_and_deletes_the_rest()
    {
        using var f = new SaveFixture();
        f.Start();
        f.Settle();
        var photo = Path.Combine(f.DataRoot, "Photo");
        Directory.CreateDirectory(photo);
        File.WriteAllText(Path.Combine(photo, "a.jpg"), "x");
        Directory.CreateDirectory(Path.Combine(f.DataRoot, "Memo"));
        var undo = MakeUndeletable(photo);
        // The undo has to run even when a check fails; otherwise the fixture could not delete its
        // temporary folder.
        try
        {
            Assert.False(SaveSystem.ClearSaveData());
            Assert.True(File.Exists(Path.Combine(photo, "a.jpg")));
            Assert.False(Directory.Exists(Path.Combine(f.DataRoot, "Memo")), "the other folders are still cleared");
            Assert.False(Directory.Exists(f.DataDir));
            Assert.True(f.Logged("削除できませんでした：" + photo));
        }
        finally { undo(); }
        // With the block lifted the same call succeeds, so the undeletable folder was the only
        // cause of the false before.
        Assert.True(SaveSystem.ClearSaveData());
    }

    // ---- modes ----------------------------------------------------------------------------------------------------

    [Fact]
    public void Save_files_and_their_folder_are_the_owners_only()
    {
        // Unix file modes do not exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var f = new SaveFixture();
        // an older version's folder and file, open to everyone
        Directory.CreateDirectory(f.DataDir);
        File.SetUnixFileMode(f.DataDir, (UnixFileMode)0b111_101_101);
        f.WriteRecord("SaveData", 0, new MainRecord { counter = 1 }, new DateTime(2026, 3, 1));
        File.SetUnixFileMode(f.FileOf("SaveData", 0), (UnixFileMode)0b110_100_100);
        f.Start();
        // Changing slot 1 makes its record due for writing, so files created anew are checked
        // along with the old one that is overwritten.
        f.Flag(1).Value = 3;
        f.Save.Save();
        f.Settle();

        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        const UnixFileMode folder = file | UnixFileMode.UserExecute;
        Assert.Equal(folder, File.GetUnixFileMode(f.DataDir));
        Assert.Equal(7, Directory.GetFiles(f.DataDir).Length); // 3 + 3 copies and the order, the old file among them
        foreach (var path in Directory.GetFiles(f.DataDir))
            Assert.True(file == File.GetUnixFileMode(path), path + " is " + File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_data_folder_made_afresh_is_the_owners_only_from_the_first_folder_that_was_missing()
    {
        if (OperatingSystem.IsWindows()) return;
        using var f = new SaveFixture();
        // The root is made here with ordinary rights. It existed before the start, so its mode is
        // not among those checked.
        Directory.CreateDirectory(f.Root);
        AppOptions.Current = AppOptions.Parse(["--data", Path.Combine(f.Root, "new", "kuon")], out _)!;
        f.Start();
        f.Settle();
        const UnixFileMode folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Assert.Equal(folder, File.GetUnixFileMode(Path.Combine(f.Root, "new")));
        Assert.Equal(folder, File.GetUnixFileMode(Path.Combine(f.Root, "new", "kuon")));
        Assert.Equal(folder, File.GetUnixFileMode(Path.Combine(f.Root, "new", "kuon", "Data")));
    }

    [Fact]
    public void Clear_deletes_only_the_apps_own_files_and_folders()
    {
        using var f = new SaveFixture();
        f.Start();
        f.Settle();
        var root = f.DataRoot;
        // The first five names belong to the app. "PhotoBackup" only begins like one of them, so
        // it catches deletion by prefix, and "Mine" is the user's own.
        foreach (var d in new[] { "Photo", "Calendar", "Memo", "Diet", "SS", "PhotoBackup", "Mine" })
        {
            Directory.CreateDirectory(Path.Combine(root, d));
            File.WriteAllText(Path.Combine(root, d, "x"), "x");
        }
        Assert.True(SaveSystem.WriteTranserData("A", "B", "C", "D"));
        File.WriteAllText(Path.Combine(root, "notes.txt"), "mine");
        var outside = Path.Combine(f.Root, "linked");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep"), "keep");
        // Photo is replaced by a link to a folder outside the data root. Clearing has to remove
        // the link itself without following it into the target.
        Directory.Delete(Path.Combine(root, "Photo"), true);
        Directory.CreateSymbolicLink(Path.Combine(root, "Photo"), outside);

        Assert.True(SaveSystem.ClearSaveData());
        // InfoData is the transfer file written above; the other names are folders.
        foreach (var gone in new[] { "Data", "Photo", "Calendar", "Memo", "Diet", "SS", "InfoData" })
            Assert.False(Path.Exists(Path.Combine(root, gone)), gone);
        foreach (var kept in new[] { "PhotoBackup/x", "Mine/x", "notes.txt" })
            Assert.True(File.Exists(Path.Combine(root, kept)), kept);
        Assert.True(File.Exists(Path.Combine(outside, "keep")), "a linked folder's target is not the app's");
        Assert.True(SaveSystem.ClearSaveData(), "nothing left to delete is no failure");
    }
}
