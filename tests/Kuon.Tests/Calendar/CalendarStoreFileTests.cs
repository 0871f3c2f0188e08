/*
 * Runs the calendar's store file through a CalendarFixture, which supplies a fixed clock, a
 * folder, a record of dialogs and direct access to the file's text. Most tests change events or
 * weather through the calendar, then compare the store, its backup and the copy kept aside under
 * BadSuffix with the expected text. Restart separates tests of what is read from disk from tests
 * where the calendar still holds its events in memory while the file changes beneath it. Because a
 * save moves the previous file to the backup, two adds in a row leave a backup holding just the
 * first event.
 */
using Kuon.Calendar;
using Kuon.TestSupport;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Tests.Calendar;

/// <summary>The store file: its exact JSON, first use, damaged files, the backup and failed writes.</summary>
public sealed class CalendarStoreFileTests
{
    /// <summary>
    /// The full text of a store without events or weather. First use and a full reset must both
    /// produce exactly this, so a change to the top-level members has to be made here too.
    /// </summary>
    private const string EmptyStore = "{\"eventList\":[],\"weatherList\":[]}";

    /// <summary>
    /// Pins the format character for character: a renamed, reordered or newly added member fails
    /// here, as does a change in spacing or escaping.
    /// </summary>
    [Fact]
    public void The_store_is_compact_json_with_every_member_in_order()
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        // The quotes in the name show that they are escaped in the JSON while the Japanese text is
        // written as it is. The EachMonth kind comes out as the number 3 in everyRepeat.
        var e = EventData.Create("歯医者 \"定期\"", 3, false, 2024, 5, 9, 14, 30, 15, 0, (int)EventData.REPEAT.EachMonth);
        // The ID and the creation tick are set by hand so that the whole text can be compared with
        // a constant.
        e.ID = "0f8fad5b-d9cb-469f-a165-70867728950e";
        e.createdTimeTick = 638502120000000000;
        Assert.True(f.Calendar.AddEvent(e));
        f.Calendar.SetCalendarWeather(new DateTime(2024, 5, 2, 10, 0, 0), 101, 5);

        Assert.Equal(
            "{\"eventList\":[{\"ID\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"name\":\"歯医者 \\\"定期\\\"\",\"iconID\":3,"
            + "\"isEndDate\":false,\"year\":2024,\"month\":5,\"day\":9,\"startDateTimeHour\":14,\"startDateTimeMinute\":30,"
            + "\"endDateTimeHour\":15,\"endDateTimeMinute\":0,\"isRepeatEveryWeek\":false,\"everyRepeat\":3,"
            + "\"isVisibleOnCalendar\":true,\"createdTimeTick\":638502120000000000,\"showPastRepeat\":true}],"
            + "\"weatherList\":[{\"date\":\"2024/05/02\",\"telopno\":101,\"infotime\":5}]}",
            f.ReadStore());
        // Checked on the raw bytes, since reading a file as text usually swallows the mark. A
        // UTF-8 mark would begin with 0xEF, whereas this file must begin with its opening brace.
        var bytes = File.ReadAllBytes(f.StoreFile);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
    }

    /// <summary>
    /// Loading creates both the folder and the file, and counts as success, not as a load error.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void First_use_without_a_folder_writes_an_empty_store()
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        Assert.False(Directory.Exists(f.Folder));
        Assert.True(f.Calendar.LoadEventStore());
        Assert.False(f.Calendar.IsLoadError);
        Assert.Equal(EmptyStore, f.ReadStore());
        // Owner read and write is mode 600 for the file; the folder also needs the execute bit,
        // 700, so that its owner can enter it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f.StoreFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(f.Folder));
        // There was no earlier file to move aside, so the first write makes no backup.
        Assert.False(File.Exists(f.BackupFile));
        Assert.Empty(f.Calendar.GetEvents(new DateTime(2024, 1, 1), new DateTime(2024, 12, 31)));
        Assert.Null(f.Calendar.GetNearestEvent());
    }

    /// <summary>
    /// The stored event has the old flag set and no everyRepeat. Loading must turn the flag into
    /// repeat kind 1, and saving must write the flag back as false, so that the two never disagree.
    /// </summary>
    [Fact]
    public void An_old_weekly_flag_loads_as_a_weekly_event_and_is_saved_as_a_repeat_kind()
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0)); // a Thursday
        f.WriteStore("{\"eventList\":[{\"ID\":\"a\",\"name\":\"ごみ出し\",\"isEndDate\":true,\"year\":2024,\"month\":5,\"day\":2,"
            + "\"isRepeatEveryWeek\":true,\"showPastRepeat\":false,\"unknownMember\":[1,2]}]}");
        // 9 May is one week after the event's own day, 2 May. No load is called first: the query
        // itself reads the store.
        Assert.Single(f.Calendar.GetRepeatEvent(new DateTime(2024, 5, 9)));
        Assert.True(f.Calendar.SaveEventStore());
        var json = f.ReadStore();
        Assert.Contains("\"isRepeatEveryWeek\":false,\"everyRepeat\":1,", json);
        Assert.Contains("\"iconID\":-1,", json); // absent members take the defaults
        Assert.Contains(",\"unknownMember\":[1,2]}", json); // a newer version's member is written back
        // The input had no weatherList at all; the save still writes one, empty.
        Assert.Contains("\"weatherList\":[]", json);
    }

    /// <summary>
    /// Each row is a label, used as the message of a failed assertion, and the text of the file.
    /// The first two rows are well-formed JSON, so refusing them takes a check of the content and
    /// not just of the syntax.
    /// </summary>
    public static TheoryData<string, string> DamagedStores => new()
    {
        { "duplicate ID", "{\"eventList\":[{\"ID\":\"same\",\"year\":2024,\"month\":5,\"day\":2},{\"ID\":\"same\",\"year\":2024,\"month\":6,\"day\":2}],\"weatherList\":[]}" },
        { "impossible date", "{\"eventList\":[{\"ID\":\"x\",\"year\":2024,\"month\":2,\"day\":30}],\"weatherList\":[]}" },
        { "malformed JSON", "{\"eventList\":[{\"ID\":\"x\",\"year\":20" },
        { "wrong type", "{\"eventList\":[{\"ID\":\"x\",\"year\":\"2024\"}]}" },
        { "null literal", "null" },
        { "empty file", "" },
        { "only white space", " \n\t\r\n" },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_is_a_load_error_and_nothing_is_written_over_it(string what, string text)
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        using var log = new LogCapture();
        f.WriteStore(text);
        // A failed load must leave the calendar usable but closed to changes: queries answer empty
        // or null, and adding, setting weather or clearing the schedule leaves the damaged text in
        // place.
        Assert.False(f.Calendar.LoadEventStore());
        Assert.True(f.Calendar.IsLoadError, what);
        Assert.True(log.Any("予定を読み込めませんでした"), what);
        Assert.Empty(f.Calendar.GetTomorrowEvent());
        Assert.Null(f.Calendar.GetNearestEvent());
        Assert.False(f.Calendar.AddEvent(CalendarFixture.Event("x", new DateTime(2024, 5, 3))));
        f.Calendar.SetCalendarWeather(f.Now, 100);
        f.Calendar.ClearCalendar(CalendarSystem.ClearData.Schedule);
        Assert.Equal(text, f.ReadStore());
        // The failure is logged and flagged but raises no dialog, not even after the refused
        // changes.
        Assert.Empty(f.Dialogs);

        // the calendar screen offers a reset: the damaged bytes are kept aside, never made the backup
        f.Calendar.ClearCalendar(CalendarSystem.ClearData.All);
        // Clearing everything is the one way out of the load error tried here, because it replaces
        // the store as a whole.
        Assert.False(f.Calendar.IsLoadError);
        Assert.Equal(EmptyStore, f.ReadStore());
        Assert.Equal(text, File.ReadAllText(f.StoreFile + CalendarSystem.BadSuffix));
        Assert.False(File.Exists(f.BackupFile));
    }

    /// <summary>
    /// Same damaged texts as above, but with a backup to fall back on: the load then succeeds and
    /// the store file is rewritten from the backup.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_with_a_good_backup_gives_way_to_the_backup_and_is_kept_aside_numbered(string what, string text)
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        using var log = new LogCapture();
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("一つ目", new DateTime(2024, 5, 3))));
        // The second add is what fills the backup with the first event. Without it the fallback
        // would have no event to bring back.
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("二つ目", new DateTime(2024, 5, 4))));
        var backup = File.ReadAllText(f.BackupFile);
        // an earlier damaged copy is there already: it stays as it is
        File.WriteAllText(f.StoreFile + CalendarSystem.BadSuffix, "earlier");
        f.WriteStore(text);
        // Without a restart the calendar would go on with the events it holds and not read the
        // damaged file.
        f.Restart();
        Assert.True(f.Calendar.LoadEventStore(), what);
        Assert.False(f.Calendar.IsLoadError, what);
        // The second event is gone, since the backup is one save behind the store.
        Assert.Equal(["一つ目"], f.Calendar.EventStore!.EventList.Select(e => e.name));
        Assert.Equal(backup, f.ReadStore());
        Assert.Equal(backup, File.ReadAllText(f.BackupFile));
        Assert.Equal("earlier", File.ReadAllText(f.StoreFile + CalendarSystem.BadSuffix));
        // The plain suffix is taken by the earlier copy, so this one gets the number 1 and neither
        // overwrites the other.
        Assert.Equal(text, File.ReadAllText(f.StoreFile + CalendarSystem.BadSuffix + ".1"));
        Assert.True(log.Any("バックアップから読み込みました"), what);
        Assert.Empty(f.Dialogs);
        // After the recovery the store accepts changes again, unlike after a load error.
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("三つ目", new DateTime(2024, 5, 5))));
    }

    /// <summary>
    /// A missing file alone does not mean first use: when a backup exists it is restored, and an
    /// empty store is not written in its place.
    /// </summary>
    [Fact]
    public void A_missing_store_with_a_good_backup_gives_way_to_the_backup()
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("一つ目", new DateTime(2024, 5, 3))));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("二つ目", new DateTime(2024, 5, 4))));
        File.Delete(f.StoreFile);
        f.Restart();
        Assert.True(f.Calendar.LoadEventStore());
        Assert.Equal(["一つ目"], f.Calendar.EventStore!.EventList.Select(e => e.name));
        Assert.Equal(File.ReadAllText(f.BackupFile), f.ReadStore());
    }

    /// <summary>
    /// There is no restart here, so the calendar still holds both events when its file is emptied.
    /// The next save has to notice that the file on disk is no good and move it aside instead of
    /// over the backup.
    /// </summary>
    [Fact]
    public void A_store_emptied_behind_the_apps_back_never_becomes_the_backup()
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("一つ目", new DateTime(2024, 5, 3))));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("二つ目", new DateTime(2024, 5, 4))));
        var backup = File.ReadAllText(f.BackupFile);
        f.WriteStore("");
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("三つ目", new DateTime(2024, 5, 5))));
        Assert.Equal(backup, File.ReadAllText(f.BackupFile));
        Assert.Equal("", File.ReadAllText(f.StoreFile + CalendarSystem.BadSuffix));
        Assert.Contains("三つ目", f.ReadStore());
    }

    /// <summary>
    /// Run with and without a backup, to show that an oversized store is treated like a damaged one
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_over_the_size_limit_is_refused_unread_with_a_line_naming_it(bool withBackup)
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        using var log = new LogCapture();
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("一つ目", new DateTime(2024, 5, 3))));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("二つ目", new DateTime(2024, 5, 4))));
        if (!withBackup) File.Delete(f.BackupFile);
        // sparse: it takes no room, only its length is over the limit
        using (var fs = new FileStream(f.StoreFile, FileMode.Create)) fs.SetLength(Kuon.Data.Save.SaveFileIO.MaxStoreBytes + 1);
        f.Restart();
        // The load succeeds exactly when there is a backup to take over.
        Assert.Equal(withBackup, f.Calendar.LoadEventStore());
        // The path and the exact length, one byte over the limit, must be in the log whether or
        // not the backup saves the day.
        Assert.True(log.Any(f.StoreFile + " is " + (Kuon.Data.Save.SaveFileIO.MaxStoreBytes + 1) + " bytes, more than the 16 MB"));
        if (withBackup) Assert.Equal(["一つ目"], f.Calendar.EventStore!.EventList.Select(e => e.name));
        else Assert.True(f.Calendar.IsLoadError);
    }

    [Fact]
    public void Resetting_a_damaged_store_keeps_its_bytes_aside_and_the_last_good_backup()
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("一つ目", new DateTime(2024, 5, 3))));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("二つ目", new DateTime(2024, 5, 4))));
        var goodBackup = File.ReadAllText(f.BackupFile);
        Assert.Contains("一つ目", goodBackup);
        Assert.DoesNotContain("二つ目", goodBackup);

        // the file is damaged behind the app's back; the user then resets the calendar
        f.WriteStore("{\"eventList\":[{\"ID\":");
        // The reset meets the damage only while saving, as the calendar had loaded a good store
        // before. The broken bytes must go aside and the backup must still hold the first event.
        f.Calendar.ClearCalendar(CalendarSystem.ClearData.All);
        Assert.False(f.Calendar.IsLoadError);
        Assert.Equal(EmptyStore, f.ReadStore());
        Assert.Equal(goodBackup, File.ReadAllText(f.BackupFile));
        Assert.Equal("{\"eventList\":[{\"ID\":", File.ReadAllText(f.StoreFile + CalendarSystem.BadSuffix));
    }

    [Fact]
    public void Every_save_makes_the_previous_file_the_backup()
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        var e = CalendarFixture.Event("会議", new DateTime(2024, 5, 3), startHour: 9);
        Assert.True(f.Calendar.AddEvent(e));
        var first = f.ReadStore();
        // Removing the one event writes an empty store, and the file that held the event becomes
        // the backup.
        Assert.True(f.Calendar.RemoveEvent(e.ID));
        Assert.Equal(first, File.ReadAllText(f.BackupFile));
        Assert.Equal(EmptyStore, f.ReadStore());
        Assert.False(f.Calendar.RemoveEvent(e.ID));
        Assert.Equal(first, File.ReadAllText(f.BackupFile)); // nothing removed, nothing written

        // Clearing writes even though the store is already empty, so the empty file now replaces
        // the event in the backup.
        f.Calendar.ClearCalendar(CalendarSystem.ClearData.All);
        Assert.Equal(EmptyStore, File.ReadAllText(f.BackupFile));
    }

    [Fact]
    public void A_failed_write_leaves_the_store_as_it_was_shows_the_dialog_and_keeps_the_change_in_memory()
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        using var log = new LogCapture();
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("残る", new DateTime(2024, 5, 3))));
        var before = f.ReadStore();
        // One add is enough for a backup to exist, because first use had already written an empty
        // store for it to replace.
        var backupBefore = File.ReadAllText(f.BackupFile);
        // the temporary file cannot be made, as on a full device
        Directory.CreateDirectory(f.StoreFile + ".tmp");

        var later = CalendarFixture.Event("後で", new DateTime(2024, 5, 4));
        // The add reports the failed save, yet the event stays in memory: the count of two below
        // includes it.
        Assert.False(f.Calendar.AddEvent(later));
        Assert.Equal(before, f.ReadStore());
        Assert.Equal(["予定の保存に失敗しました。\n端末の容量をご確認ください。 [OK]"], f.Dialogs);
        Assert.True(log.Any("予定を保存できませんでした"));
        Assert.Equal(2, f.Calendar.GetEventAfterTheDay(new DateTime(2024, 5, 1)).Count);

        // With the obstacle gone, a plain save writes the event that was held in memory, without
        // adding it again.
        Directory.Delete(f.StoreFile + ".tmp");
        Assert.True(f.Calendar.SaveEventStore());
        Assert.Contains("後で", f.ReadStore());
        Assert.Equal(before, File.ReadAllText(f.BackupFile));
        // Guards the line above: had the two texts been equal, it could not tell a moved backup
        // from an untouched one.
        Assert.NotEqual(backupBefore, before);
    }

    /// <summary>
    /// Adding an event whose ID is already stored replaces it. The old entry must also leave the
    /// weekday and monthly lookups, or it would go on showing up as a repeat.
    /// </summary>
    [Fact]
    public void Replacing_an_event_by_its_ID_keeps_one_entry()
    {
        using var f = new CalendarFixture(new DateTime(2024, 5, 2, 10, 0, 0));
        var e = CalendarFixture.Event("前", new DateTime(2024, 5, 6), EventData.REPEAT.EachWeek);
        Assert.True(f.Calendar.AddEvent(e));
        var edited = CalendarFixture.Event("後", new DateTime(2024, 5, 8), EventData.REPEAT.EachMonth);
        edited.ID = e.ID;
        Assert.True(f.Calendar.AddEvent(edited));

        var store = f.Calendar.EventStore!;
        Assert.Equal(["後"], store.EventList.Select(x => x.name));
        Assert.Empty(store.EventIDDictionarysByDayOfWeek[(int)DayOfWeek.Monday]);
        Assert.Single(store.EventIDDictionarysByEachMonth);
        // 13 May is the Monday after the first version's 6 May, so the weekly repeat would fall
        // there if it were still indexed. The edited event repeats on the 8th, hence 8 June.
        Assert.Empty(f.Calendar.GetRepeatEvent(new DateTime(2024, 5, 13)));
        Assert.Single(f.Calendar.GetRepeatEvent(new DateTime(2024, 6, 8)));
        var noDay = CalendarFixture.Event("無い日", new DateTime(2024, 5, 6));
        // Day 32 exists in no month. Both this event and null are refused, and the list keeps its
        // single entry.
        noDay.day = 32;
        Assert.False(f.Calendar.AddEvent(noDay));
        Assert.False(f.Calendar.AddEvent(null));
        Assert.Single(store.EventList);
    }
}
