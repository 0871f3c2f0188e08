/*
 * Exercises the transfer's rules and file handling by calling the helpers directly, with no server
 * running. xUnit builds a new instance of this class for each test case, so every case gets its
 * own headless session and its own randomly named temp folder, removed again on dispose. The
 * shared HandoverUserdata instance is pointed at that folder through FolderOverride, which is how
 * the upload and restore tests meet the files they write themselves. The first half covers pure
 * rules such as codes, passwords, versions and dates; the second half covers the record's shape
 * and the files that may leave or enter the save folder.
 */
using System.Text;
using Kuon.Data.Save;
using Kuon.Engine.Platform;
using Kuon.Transfer;

namespace Kuon.Tests.Transfer;

/// <summary>The transfer's rules and its file handling, without a server.</summary>
public sealed class TransferRulesTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases and parallel runs from seeing one another's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kuon-transfer-files-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessSession session = new();

    public TransferRulesTests()
    {
        Directory.CreateDirectory(root);
        // The override is a function, so the restore tests below can swap in a folder of their own
        // after this has run.
        HandoverUserdata.Instance.FolderOverride = () => root;
    }

    public void Dispose()
    {
        session.Dispose();
        // A leftover temp folder that hits an IOException must not turn a passed test into a
        // failed one.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The full-width row matters because those characters count as digits in Unicode, so a check
    /// built on char.IsDigit would let them through. Only ASCII 0 to 9 pass, and leading zeros are
    /// kept, since the code is text and not a number.
    /// </summary>
    [Theory]
    [InlineData("00000000", true)]
    [InlineData("12345678", true)]
    [InlineData("1234567", false)]
    [InlineData("123456789", false)]
    [InlineData("1234567a", false)]
    [InlineData("１２３４５６７８", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_code_is_exactly_eight_decimal_digits(string? code, bool valid) => Assert.Equal(valid, HandoverUtil.ValidateUserId(code));

    /// <summary>
    /// Both ends of the length range are pinned: four characters pass and three fail, eight pass
    /// and nine fail. The full-width letters would satisfy char.IsLetter, so they hold the check to
    /// ASCII.
    /// </summary>
    [Theory]
    [InlineData("abcd", true)]
    [InlineData("AbCd1234", true)]
    [InlineData("abc", false)]
    [InlineData("abcdefghi", false)]
    [InlineData("abc_", false)]
    [InlineData("abc!", false)]
    [InlineData("ａｂｃｄ", false)]
    [InlineData(null, false)]
    public void A_password_is_four_to_eight_ascii_letters_or_digits(string? password, bool valid)
    {
        Assert.Equal(valid, HandoverUtil.ValidatePasswordFormat(password));
        // The map overload has to agree with the text overload; in the null row the key is present
        // but holds null.
        Assert.Equal(valid, HandoverUtil.ValidatePasswordFormat(new Dictionary<string, object?> { ["Password"] = password }));
    }

    [Fact]
    public void A_stored_password_verifies_only_exactly()
    {
        var map = new Dictionary<string, object?> { ["Password"] = "AbCd" };
        Assert.True(HandoverUtil.VerifyPassword("AbCd", map));
        Assert.False(HandoverUtil.VerifyPassword("abcd", map));
        // 1234 would be a valid password as text, but here it is stored as a number, and a value
        // that is not a string is refused rather than converted.
        Assert.False(HandoverUtil.ValidatePasswordFormat(new Dictionary<string, object?> { ["Password"] = 1234L }));
    }

    /// <summary>
    /// Three parts are packed as major * 10000 + minor * 100 + patch, so 1.16.1 gives 10000 + 1600
    /// + 1 = 11601. Underscores at the ends and a fourth part are ignored; fewer than three parts,
    /// or a part that is no number, gives -1.
    /// </summary>
    [Theory]
    [InlineData("1.16.1", 11601)]
    [InlineData("_1.16.1_", 11601)]
    [InlineData("1.16.1.5", 11601)]
    [InlineData("1.2", -1)]
    [InlineData("1.x.0", -1)]
    [InlineData("", -1)]
    public void Version_numbers(string text, int number) => Assert.Equal(number, HandoverUtil.GetVersionNumber(text));

    /// <summary>
    /// The rows hold only while the receiving side counts as 1.16.1: 11601 and 11509 are accepted,
    /// 11602 is not. Raising that version means revising this table. The last row needs a check of
    /// its own, because the -1 from an unreadable version would otherwise pass as older than
    /// anything.
    /// </summary>
    [Theory]
    [InlineData("1.16.1", true)]
    [InlineData("1.15.9", true)]
    [InlineData("1.16.2", false)]
    [InlineData("1.2", false)]
    public void Data_moves_only_to_an_equal_or_newer_version(string stored, bool allowed) => Assert.Equal(allowed, HandoverUtil.CanReceiveVersion(stored));

    /// <summary>
    /// The limit runs from the upload's date, not its time, and lasts through the end of the tenth
    /// day. An upload on 1 March at 23:59 is still good on 11 March at 23:59 and expires at
    /// midnight on the 12th; one on 28 February 2025 is good until 10 March 23:59:59.
    /// </summary>
    public static TheoryData<DateTime, DateTime, bool> Expiry => new()
    {
        { new DateTime(2026, 3, 1, 23, 59, 0), new DateTime(2026, 3, 12, 0, 0, 0), true },
        { new DateTime(2026, 3, 1, 23, 59, 0), new DateTime(2026, 3, 11, 23, 59, 0), false },
        { new DateTime(2025, 2, 28, 23, 50, 0), new DateTime(2025, 3, 10, 23, 59, 59), false },
        { new DateTime(2025, 2, 28, 23, 50, 0), new DateTime(2025, 3, 11, 0, 0, 0), true },
    };

    [Theory, MemberData(nameof(Expiry))]
    public void A_record_expires_after_the_upload_date_plus_ten_days(DateTime uploaded, DateTime now, bool expired)
    {
        var service = new Kuon.Engine.Core.GameObject("h").AddComponent<Handover>();
        // The table's dates carry no kind, so they are marked as local before the conversion to
        // milliseconds.
        var map = new Dictionary<string, object?> { ["UpdateTime"] = HandoverUtil.GetUnixTime(DateTime.SpecifyKind(uploaded, DateTimeKind.Local)) };
        Assert.Equal(expired, service.IsExpiredData(now, map));
        // Expiry and discarding are separate stages: no row reaches 30 days, so even an expired
        // record is not yet to be discarded. Discarding starts at exactly 30 days from the
        // upload's time of day, and one second earlier is still too soon.
        Assert.False(service.IsDiscardData(now, map));
        Assert.True(service.IsDiscardData(uploaded.AddDays(30), map));
        Assert.False(service.IsDiscardData(uploaded.AddDays(30).AddSeconds(-1), map));
    }

    [Fact]
    public void Clock_conversions_round_trip_in_whole_milliseconds()
    {
        // 5000 ticks are half a millisecond. The conversion drops them instead of rounding up, so
        // the way back returns the time without them.
        var t = new DateTime(2026, 3, 1, 12, 34, 56, 789, DateTimeKind.Local).AddTicks(5000);
        long ms = HandoverUtil.GetUnixTime(t);
        Assert.Equal(t.AddTicks(-5000), HandoverUtil.GetServerTime(ms));
        Assert.Equal(0, HandoverUtil.GetUnixTime(HandoverUtil.UNIX_EPOCH));
    }

    [Fact]
    public void The_generator_draws_each_code_once_until_reset_and_numbers_requests_from_one()
    {
        var g = new HandoverCodeGenerator();
        var draws = new Queue<int>([5, 5, -3, 123_456_789, 42]);
        // The lambda reads the variable and not the queue it held at first, so assigning a new
        // queue further down changes what the generator draws.
        g.Draw = () => draws.Dequeue();
        Assert.Equal("00000005", g.GenerateHandoverId());
        Assert.Equal("00000000", g.GenerateHandoverId());   // 5 again is skipped; -3 is clamped to 0
        Assert.Equal("99999999", g.GenerateHandoverId());   // clamped
        // The reset forgets the issued codes, which is why 5 can be given out a second time.
        g.ResetGenerator();
        draws = new Queue<int>([5]);
        Assert.Equal("00000005", g.GenerateHandoverId());
        // The queue is empty by now and a draw would throw, so the set code is returned without
        // drawing.
        g.SetDebugHandoverId("00000003");
        Assert.Equal("00000003", g.GenerateHandoverId());
        // Request numbers have a counter of their own, untouched by the codes generated above.
        Assert.Equal(1, g.GenerateId());
        Assert.Equal(2, g.GenerateId());
    }

    /// <summary>
    /// Running out is reported by an empty code and not by an exception, so a caller has to test
    /// for it.
    /// </summary>
    [Fact]
    public void A_generator_whose_every_draw_is_taken_gives_the_empty_code()
    {
        int draws = 0;
        var g = new HandoverCodeGenerator { Draw = () => { draws++; return 7; }, DrawLimit = 1000 };
        Assert.Equal(HandoverCodeGenerator.MaxDraws, new HandoverCodeGenerator().DrawLimit);
        Assert.Equal("00000007", g.GenerateHandoverId());
        Assert.Equal("", g.GenerateHandoverId());
        // The first code takes one draw; the second call meets the used 7 a thousand times and
        // then gives up at DrawLimit.
        Assert.Equal(1 + 1000, draws);
    }

    [Fact]
    public void The_metadata_accessors_never_fail()
    {
        var map = new Dictionary<string, object?> { ["s"] = "text", ["n"] = 5L, ["b"] = true, ["ns"] = "12" };
        Assert.Equal("text", Metadata.GetValue_Str(map, "s"));
        // A value of the wrong type gives null, while a missing key gives the empty text, so the
        // two cases can be told apart.
        Assert.Null(Metadata.GetValue_Str(map, "n"));
        Assert.Equal("", Metadata.GetValue_Str(map, "missing"));
        Assert.Equal(5, Metadata.GetValue_Long(map, "n"));
        // Numbers stored as text are parsed.
        Assert.Equal(12, Metadata.GetValue_Long(map, "ns"));
        Assert.Equal(0, Metadata.GetValue_Long(map, "missing"));
        Assert.True(Metadata.GetValue_Bool(map, "b"));
        Assert.False(Metadata.GetValue_Bool(null, "b"));
        Assert.False(Metadata.HasPasswordData(map));
        // A carriage return divides the stored name, and it is removed with nothing put in its
        // place.
        Assert.Equal("山田花子", HandoverUtil.GetUserName(new Dictionary<string, object?> { ["UserName"] = "山田\r花子" }));
    }

    /// <summary>
    /// Builds a new map on each call, since the test below removes keys from it. The password is
    /// left out on purpose: the check has to accept a record without one.
    /// </summary>
    private static Dictionary<string, object?> Record() => new()
    {
        ["UpdateTime"] = 5L, ["IsComplete"] = false, ["ReUpload"] = false, ["IsLock"] = false, ["UserName"] = "a\rb",
        ["Guid"] = Guid.NewGuid().ToString("D"), ["AppVersion"] = "1.16.1",
    };

    [Theory]
    [InlineData(null, true)]
    [InlineData("Guid", false)]
    [InlineData("UpdateTime", false)]
    [InlineData("AppVersion", false)]
    public void The_record_check_asks_for_every_key_but_the_password(string? removed, bool valid)
    {
        var map = Record();
        if (removed != null) map.Remove(removed);
        Assert.Equal(valid, Metadata.ValidateMetadataFormat("12345678", map, false));
        Assert.False(Metadata.ValidateMetadataFormat("12345678", map, true)); // the administration's keys are missing
        Assert.False(Metadata.ValidateMetadataFormat("12345678", null, false));
    }

    /// <summary>
    /// A valid tree is a map of known folders, each a map from file name to text. Data is not
    /// required, as the Memo and Photo row shows, but an empty folder, an unknown folder alone or a
    /// value of the wrong type fails.
    /// </summary>
    public static TheoryData<string, object?, bool> UserdataShapes()
    {
        static Dictionary<string, object?> Folder(params (string, object?)[] files) => files.ToDictionary(f => f.Item1, f => f.Item2);
        return new()
        {
            { "Data alone", new Dictionary<string, object?> { ["Data"] = Folder(("SaveData0", "{}")) }, true },
            { "Memo and Photo", new Dictionary<string, object?> { ["Memo"] = Folder(("m", "x")), ["Photo"] = Folder(("p", "y")) }, true },
            { "an empty folder", new Dictionary<string, object?> { ["Data"] = Folder() }, false },
            { "a number for a file", new Dictionary<string, object?> { ["Data"] = Folder(("SaveData0", 5L)) }, false },
            { "only Other", new Dictionary<string, object?> { ["Other"] = Folder(("a", "b")) }, false },
            { "a text for a folder", new Dictionary<string, object?> { ["Data"] = "x" }, false },
            { "not a map", "text", false },
        };
    }

    [Theory, MemberData(nameof(UserdataShapes))]
    public void The_downloaded_tree_is_checked(string what, object? value, bool valid) =>
        Assert.True(valid == HandoverUserdata.ValidateUserdataFormat(value), what);

    [Fact]
    public void No_data_files_make_an_empty_upload()
    {
        // An existing but empty folder must count the same as having nothing to send.
        Directory.CreateDirectory(root + "/Memo");
        Assert.Empty(HandoverUserdata.Instance.CreateServerUserdata("12345678"));
    }

    [Fact]
    public void A_save_file_that_does_not_decipher_empties_the_whole_upload()
    {
        Directory.CreateDirectory(root + "/Data");
        File.WriteAllBytes(root + "/Data/SaveData0", AES.Encrypt(Encoding.UTF8.GetBytes("{\"a\":1}")));
        Directory.CreateDirectory(root + "/Diet");
        File.WriteAllText(root + "/Diet/a.txt", "x");
        // Both files go up while the save file deciphers, which shows that the empty result below
        // comes from the added file alone.
        Assert.Equal(2, HandoverUserdata.Instance.CreateServerUserdata("12345678").Count);
        // Five bytes are less than one 16-byte AES block. One such file also drops the healthy
        // ones, so a partial save is never uploaded.
        File.WriteAllBytes(root + "/Data/InfoData0", [1, 2, 3, 4, 5]);
        Assert.Empty(HandoverUserdata.Instance.CreateServerUserdata("12345678"));
    }

    /// <summary>
    /// Dots in names become __dot__ in the keys, and the double slash before Data is part of the
    /// expected key. Of the memos only the one named by a GUID directly in the folder is sent:
    /// a.b.memo has the wrong name, and the one in sub lies too deep.
    /// </summary>
    [Fact]
    public void Upload_keys_follow_the_tree_and_names_outside_the_transfer_stay_home()
    {
        Directory.CreateDirectory(root + "/Data");
        File.WriteAllBytes(root + "/Data/SaveData0", AES.Encrypt(Encoding.UTF8.GetBytes("{}")));
        Directory.CreateDirectory(root + "/Memo");
        File.WriteAllText(root + "/Memo/a.b.memo", "x");
        File.WriteAllText(root + "/Memo/0f8fad5b-d9cb-469f-a165-70867728950e.memo", "@1@x");
        Directory.CreateDirectory(root + "/Memo/sub");
        File.WriteAllText(root + "/Memo/sub/0f8fad5b-d9cb-469f-a165-70867728950f.memo", "x");
        var map = HandoverUserdata.Instance.CreateServerUserdata("12345678");
        Assert.Equal(["/UserData/12345678//Data/SaveData0", "/UserData/12345678/Memo/0f8fad5b-d9cb-469f-a165-70867728950e__dot__memo"], map.Keys.Order(StringComparer.Ordinal));
        // Turning a key back into a path only replaces the marker and does not filter, so even a
        // name that is never uploaded converts.
        Assert.Equal("/Memo/a.b.memo", HandoverUserdata.GetLocalUserdataRelPath("/Memo/a__dot__b__dot__memo"));
    }

    /// <summary>
    /// The __dot__ rows show that names must be judged after decoding: "Diet/__dot____dot__" looks
    /// harmless but turns into "Diet/..". Photo is refused here although the tree check accepts it.
    /// </summary>
    public static TheoryData<string, bool> RestoreNames => new()
    {
        { "Data/SaveData0", true },
        { "Memo/0f8fad5b-d9cb-469f-a165-70867728950e__dot__memo", true },
        { "Calendar/CalendarEventStoreData_backup__dot__ces", true },
        { "Diet/goal__dot__txt", true },
        { "Photo/p__dot__png", false },
        { "Data/SaveData1", false },
        { "Data/../../escape", false },
        { "Diet/..", false },
        { "Diet/__dot____dot__", false },
        { "Diet/a__dot____dot__b", false },
        { "Diet/a\\b", false },
        { "Diet/a\0b", false },
        { "Memo/a__dot__b__dot__memo", false },
        { "Other/x", false },
    };

    [Theory, MemberData(nameof(RestoreNames))]
    public void A_restore_writes_only_the_transfer_names_inside_the_save_folder(string name, bool written)
    {
        // The save folder sits one level below root, so "Data/../../escape" would land in root
        // itself, where the checks below would find it.
        var target = Path.Combine(root, "save");
        HandoverUserdata.Instance.FolderOverride = () => target;
        // A refused name is skipped and does not count as a failure, so the result is true in
        // every row.
        Assert.True(HandoverUserdata.Instance.RestoreUserdata(new Dictionary<string, string> { [name] = "{\"v\":1}" }));
        var files = Directory.Exists(target) ? Directory.GetFiles(target, "*", SearchOption.AllDirectories) : [];
        Assert.Equal(written ? 1 : 0, files.Length);
        Assert.Empty(Directory.GetFiles(root, "*", SearchOption.TopDirectoryOnly));
        Assert.False(Directory.Exists(Path.Combine(root, "escape")));
        // The upload carries save data as plain text, so the restore has to encrypt it again
        // before writing.
        if (name == "Data/SaveData0") Assert.Equal("{\"v\":1}", Encoding.UTF8.GetString(AES.Decrypt(File.ReadAllBytes(target + "/Data/SaveData0"))));
        if (name.StartsWith("Photo")) Assert.False(Directory.Exists(target + "/Photo"));
    }

    [Fact]
    public void A_failed_write_ends_the_restore_with_false_and_a_debug_error_fails_at_once()
    {
        var target = Path.Combine(root, "save");
        Directory.CreateDirectory(target);
        // A file already holding the name Diet keeps the folder from being created, which forces a
        // write error.
        File.WriteAllText(target + "/Diet", "a file where the folder should be");
        HandoverUserdata.Instance.FolderOverride = () => target;
        var tree = new Dictionary<string, object?>
        {
            ["Data"] = new Dictionary<string, object?> { ["SaveData0"] = "{}" },
            ["Diet"] = new Dictionary<string, object?> { ["a"] = "x" },
        };
        Assert.False(HandoverUserdata.Instance.RestoreServerUserdata(tree));
        // Data was written before Diet failed and is not rolled back, so false can mean a partly
        // restored folder.
        Assert.True(File.Exists(target + "/Data/SaveData0"));
        HandoverUserdata.Instance.SetDebugError(true);
        // This tree holds only the Data entry that was written above, so the failure comes from
        // the debug switch.
        Assert.False(HandoverUserdata.Instance.RestoreServerUserdata(new Dictionary<string, object?> { ["Data"] = new Dictionary<string, object?> { ["SaveData0"] = "{}" } }));
    }
}
