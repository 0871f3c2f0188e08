/*
 * Checks how the save record starts up: its defaults, the sub-records it supplies when a stored
 * file lacks them, and the stamp names it merges from a table. The stamp tests first register a
 * table through FillStampTable and then call OnLoad, which does the merging. Storage is imitated
 * by serializing the record and reading it back, at times with keys removed in between.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Records;

public class SaveDataTests
{
    /// <summary>
    /// Numbers from 1, so a prefix and 3 give prefix1 to prefix3.
    /// </summary>
    private static List<string> Names(string prefix, int n) => Enumerable.Range(1, n).Select(i => $"{prefix}{i}").ToList();

    /// <summary>
    /// Lists 1 to 3 have fixed sizes of 3, 2 and 4, and only list 4 varies. Its names count from 0,
    /// with list4Name replacing the default スタンプ{i} unless it returns null. A second call puts a
    /// new table in place of the first, and the lists are returned for comparison.
    /// </summary>
    private static List<string>[] FillStampTable(RecordFixture f, int list4Count, Func<int, string>? list4Name = null)
    {
        List<string>[] lists = [Names("晴れ", 3), Names("記念日", 2), Names("用事", 4),
            Enumerable.Range(0, list4Count).Select(i => list4Name?.Invoke(i) ?? $"スタンプ{i}").ToList()];
        f.UseStamps(lists);
        return lists;
    }

    [Fact]
    public void First_launch_has_the_documented_values_and_stamp_names_from_the_table()
    {
        using var f = new RecordFixture();
        var stamps = FillStampTable(f, 12);
        var save = new SaveData();
        save.Initialize();
        // Initialize alone leaves the stamp names empty; they arrive with OnLoad.
        Assert.Empty(save.StampList1Names);
        save.OnLoad();

        Assert.Equal(-1, save.LastSelectedFaceIndex);
        Assert.Equal(Vector2.One, save.LastScaleAtCameraScene);
        Assert.Equal(0.5f, save.LastBeautyLevel);
        Assert.Equal(("お買い物", "やること", "その他"), (save.Tab1Name, save.Tab2Name, save.Tab3Name));
        Assert.Equal([false, false, false], save.LetterOpenedFlagList);
        Assert.False(save.IsAgreeUsage);
        Assert.Equal(3, save.ItemData.GetItemCount(ItemInfo.Item.ID.FavoriteEx));
        Assert.True(save.IsInitialziedInfoForStampList);
        Assert.Equal(stamps[0], save.StampList1Names);
        Assert.Equal(stamps[3], save.StampList4Names);
        Assert.True(save.IsNeedSave());
    }

    [Fact]
    public void Older_file_without_kitchen_timer_or_idle_records_loads_fresh_ones()
    {
        using var f = new RecordFixture();
        var json = FieldJson.Serialize(f.Save);
        // Editing the parsed text gives a file in which just these two keys are absent.
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        node.Remove("kitchenTimerData");
        node.Remove("idlingVoiceData");
        var save = FieldJson.Deserialize<SaveData>(node.ToJsonString())!;
        Assert.True(save.KitchenTimerData.ShowMenu);
        Assert.Equal(1, save.KitchenTimerData.ShareRewardLimit);
        Assert.Equal(0, save.IdlingVoiceData.StudyTick);
    }

    [Fact]
    public void Stored_record_missing_a_sub_record_still_hands_out_one()
    {
        using var f = new RecordFixture();
        var save = FieldJson.Deserialize<SaveData>("""{"tutorialState":20}""")!;
        save.OnLoad();
        Assert.Equal(20, save.TutorialState);
        Assert.Equal(998, save.UserData.Sync);
        // The item record was missing from the text as well, and still has to start with three
        // favourite slots.
        Assert.Equal(3, save.ItemData.GetItemCount(ItemInfo.Item.ID.FavoriteEx));
        Assert.Equal("6200", save.OptionData.WeatherOption.GetWeatherArea(0));
        Assert.NotNull(save.AlarmSettings);
        // Repeated reads must return one instance; a getter that built a new record each time
        // would lose changes made through it.
        Assert.Same(save.CharacterData, save.CharacterData);
    }

    [Fact]
    public void Seen_tutorials_survive_a_restart()
    {
        using var f = new RecordFixture();
        // Filled through the set itself, so its contents must be copied into the stored form when
        // the record is serialized.
        f.Save.PlayedTutorialEx.UnionWith([3, 20, 110]);
        var back = RecordFixture.RoundTrip(f.Save);
        Assert.Equal([3, 20, 110], back.PlayedTutorialEx.Order());
    }

    [Fact]
    public void Newer_stamp_table_extends_list_four_and_keeps_edited_names()
    {
        using var f = new RecordFixture();
        FillStampTable(f, 12);
        f.Save.OnLoad();
        f.Save.StampList1Names[0] = "ジム";
        f.Save.StampList4Names[2] = "誕生日";
        var stored = RecordFixture.RoundTrip(f.Save);

        // The table grows from 12 to 14 names, so OnLoad has to append indexes 12 and 13 and leave
        // the edited names at 0 and 2 alone.
        FillStampTable(f, 14);
        stored.OnLoad();
        Assert.Equal("ジム", stored.StampList1Names[0]);
        Assert.Equal(14, stored.StampList4Names.Count);
        Assert.Equal("誕生日", stored.StampList4Names[2]);
        Assert.Equal(["スタンプ12", "スタンプ13"], stored.StampList4Names.Skip(12));
        Assert.Equal(3, stored.StampList1Names.Count); // lists 1 to 3 are never extended
    }

    [Theory]
    // every placeholder at 11+ still unrenamed: all take the table's names
    [InlineData(new[] { "追加1", "追加2", "追加3" }, new[] { "花火", "雪", "桜" })]
    // one renamed by the user: all are left alone
    [InlineData(new[] { "追加1", "海", "追加3" }, new[] { "追加1", "海", "追加3" })]
    public void PlaceholderNamesOfListFourFollowTheTableOnlyWhileNoneWasRenamed(string[] stored, string[] expected)
    {
        using var f = new RecordFixture();
        string[] table = ["花火", "雪", "桜"];
        FillStampTable(f, 14, i => i >= 11 ? table[i - 11] : $"スタンプ{i}");
        // Marks the names as already filled, so OnLoad treats them as an existing list and not as
        // a first launch.
        f.Save.IsInitialziedInfoForStampList = true;
        // Eleven ordinary names and three placeholders make 14, the size of the table. Nothing is
        // left to append, so the result depends only on the renaming rule.
        f.Save.StampList4Names = Enumerable.Range(0, 11).Select(i => $"スタンプ{i}").Concat(stored).ToList();
        f.Save.OnLoad();
        // Index 11 takes table[0], 12 takes table[1] and 13 takes table[2]; with 海 at index 12,
        // the placeholders on both sides stay too.
        Assert.Equal(expected, f.Save.StampList4Names.Skip(11));
    }
}
