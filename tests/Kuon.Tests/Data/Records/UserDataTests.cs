/*
 * Checks the user record: numbers forced into their range, a main story number for each
 * personality, and which fields a restart keeps. MainStory works on the entry of the personality
 * currently set in the character data, so its tests use a whole SaveData. Reading it can grow the
 * list and request a save, and the fixture counts these requests.
 */
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Records;

public class UserDataTests
{
    /// <summary>
    /// Values outside 998 to 9999 are moved to the nearer end and not refused: 12000 becomes 9999,
    /// and 0 becomes 998.
    /// </summary>
    [Theory]
    [InlineData(12000, 9999)]
    [InlineData(0, 998)]
    [InlineData(998, 998)]
    [InlineData(5000, 5000)]
    [InlineData(int.MinValue, 998)]
    public void Sync_is_kept_within_its_range(int value, int stored)
    {
        using var f = new RecordFixture();
        var user = new UserData { Sync = value };
        Assert.Equal(stored, user.Sync);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(45, 40)]
    [InlineData(17, 17)]
    public void High_touch_bonus_is_kept_within_its_range(int value, int stored)
    {
        using var f = new RecordFixture();
        Assert.Equal(stored, new UserData { HighTouchBonus = value }.HighTouchBonus);
    }

    [Fact]
    public void Main_story_of_another_personality_grows_the_list_and_requests_a_save()
    {
        using var f = new RecordFixture();
        var save = FieldJson.Deserialize<SaveData>("""{"userData":{"addMainStoryList":[4,5,6,7]},"characterData":{"personality":3}}""")!;
        var user = save.UserData;
        // Personality 3 reads index 3 of [4,5,6,7], which is 7. The same read finds only four
        // entries and extends the list to ten.
        Assert.Equal(7, user.MainStory);
        Assert.Equal(10, user.AddMainStoryList!.Count);
        Assert.Equal(1, f.SaveRequests);
        _ = user.MainStory;
        Assert.Equal(1, f.SaveRequests); // long enough: no further save
    }

    [Fact]
    public void Main_story_read_of_a_new_personality_returns_zero()
    {
        using var f = new RecordFixture();
        f.Save.CharacterData.Personality = 3;
        // The list has to grow before index 3 is read, so the getter returns 0 for a personality
        // without progress instead of failing.
        Assert.Equal(0, f.Save.UserData.MainStory);
        Assert.Equal(10, f.Save.UserData.AddMainStoryList!.Count);
        Assert.Equal(1, f.SaveRequests);
    }

    [Fact]
    public void Main_story_of_the_first_personality_is_kept_in_both_places()
    {
        using var f = new RecordFixture();
        var user = f.Save.UserData;
        user.MainStory = 7;
        Assert.Equal(7, user.MainStory);
        Assert.Equal(7, user.AddMainStoryList![0]);
        // The whole save is round-tripped, not the user record alone, because MainStory depends on
        // the personality stored beside it.
        var back = RecordFixture.RoundTrip(f.Save).UserData;
        Assert.Equal(7, back.MainStory);
    }

    [Fact]
    public void Clear_main_story_zeroes_every_personality()
    {
        using var f = new RecordFixture();
        var user = f.Save.UserData;
        user.MainStory = 4;
        f.Save.CharacterData.Personality = 5;
        user.MainStory = 9;
        user.ClearMainStory();
        Assert.All(user.AddMainStoryList!, v => Assert.Equal(0, v));
        // Personality 5 was current during the clear, so going back to 0 shows that its number, 4
        // before, was cleared too.
        f.Save.CharacterData.Personality = 0;
        Assert.Equal(0, user.MainStory);
    }

    [Fact]
    public void Record_from_before_the_web_notice_checks_at_once()
    {
        using var f = new RecordFixture();
        var json = FieldJson.Serialize(new UserData());
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        // Without these keys the JSON looks like a record stored before the notice fields existed.
        // The next check then falls on 1 January of year 1, earlier than the present, so it is due
        // at once.
        foreach (var k in new[] { "webInfoText", "webInfoUrl", "webInfoBadge", "webInfoDownloadTicks", "webInfoNextCheckTicks" }) node.Remove(k);
        var user = FieldJson.Deserialize<UserData>(node.ToJsonString())!;
        Assert.Null(user.WebInfoText);
        Assert.Equal(new DateTime(1, 1, 1), user.WebInfoNextCheckDateTime);
        Assert.True(user.WebInfoNextCheckDateTime <= f.Now);
    }

    [Fact]
    public void Notice_dates_read_back_as_their_day_and_keep_the_full_time_stored()
    {
        using var f = new RecordFixture();
        var user = new UserData { WebInfoNextCheckDateTime = new DateTime(2024, 5, 1, 18, 30, 0) };
        // The getter cuts the time off while the ticks keep 18:30. Code that reads this property
        // and writes it back would therefore lose the time of day.
        Assert.Equal(new DateTime(2024, 5, 1), user.WebInfoNextCheckDateTime);
        Assert.Equal(new DateTime(2024, 5, 1, 18, 30, 0).Ticks, user.WebInfoNextCheckTicks);
    }

    [Fact]
    public void Date_times_tips_and_counters_survive_a_restart_but_the_bonus_and_stash_do_not()
    {
        using var f = new RecordFixture();
        var user = f.Save.UserData;
        user.ReactionMaxtime = new DateTime(2026, 3, 31, 22, 15, 3);
        user.StudyChangeTime = new DateTime(2026, 3, 30, 12, 0, 0);
        user.ShareRewardTime = new DateTime(2026, 4, 1);
        user.TipsIds.UnionWith([4, 9]);
        user.HighTouchBonus = 30;
        user.StashIsChangeClothes = 2;
        user.IsChangeClothes = 5;
        var back = RecordFixture.RoundTrip(user);
        Assert.Equal(user.ReactionMaxtime, back.ReactionMaxtime);
        Assert.Equal(user.StudyChangeTime, back.StudyChangeTime);
        Assert.Equal(user.ShareRewardTime, back.ShareRewardTime);
        Assert.Equal(user.SyncUpdateTime, back.SyncUpdateTime);
        Assert.Equal([4, 9], back.TipsIds.Order());
        Assert.Equal(5, back.IsChangeClothes);
        // 30 is inside the range of 0 to 40, so the zero comes from the bonus not being stored and
        // not from the range check.
        Assert.Equal(0, back.HighTouchBonus);
        Assert.Equal(0, back.StashIsChangeClothes);
    }
}
