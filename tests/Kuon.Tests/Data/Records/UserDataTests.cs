using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Records;

public class UserDataTests
{
    [Theory]
    [InlineData(12000, 9999)]
    [InlineData(0, 998)]
    [InlineData(998, 998)]
    [InlineData(5000, 5000)]
    [InlineData(int.MinValue, 998)]
    public void SyncIsKeptWithinItsRange(int value, int stored)
    {
        using var f = new RecordFixture();
        var user = new UserData { Sync = value };
        Assert.Equal(stored, user.Sync);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(45, 40)]
    [InlineData(17, 17)]
    public void HighTouchBonusIsKeptWithinItsRange(int value, int stored)
    {
        using var f = new RecordFixture();
        Assert.Equal(stored, new UserData { HighTouchBonus = value }.HighTouchBonus);
    }

    [Fact]
    public void MainStoryOfAnotherPersonalityGrowsTheListAndRequestsASave()
    {
        using var f = new RecordFixture();
        var save = FieldJson.Deserialize<SaveData>("""{"userData":{"addMainStoryList":[4,5,6,7]},"characterData":{"personality":3}}""")!;
        var user = save.UserData;
        Assert.Equal(7, user.MainStory);
        Assert.Equal(10, user.AddMainStoryList!.Count);
        Assert.Equal(1, f.SaveRequests);
        _ = user.MainStory;
        Assert.Equal(1, f.SaveRequests); // long enough: no further save
    }

    [Fact]
    public void MainStoryReadOfANewPersonalityReturnsZero()
    {
        using var f = new RecordFixture();
        f.Save.CharacterData.Personality = 3;
        Assert.Equal(0, f.Save.UserData.MainStory);
        Assert.Equal(10, f.Save.UserData.AddMainStoryList!.Count);
        Assert.Equal(1, f.SaveRequests);
    }

    [Fact]
    public void MainStoryOfTheFirstPersonalityIsKeptInBothPlaces()
    {
        using var f = new RecordFixture();
        var user = f.Save.UserData;
        user.MainStory = 7;
        Assert.Equal(7, user.MainStory);
        Assert.Equal(7, user.AddMainStoryList![0]);
        var back = RecordFixture.RoundTrip(f.Save).UserData;
        Assert.Equal(7, back.MainStory);
    }

    [Fact]
    public void ClearMainStoryZeroesEveryPersonality()
    {
        using var f = new RecordFixture();
        var user = f.Save.UserData;
        user.MainStory = 4;
        f.Save.CharacterData.Personality = 5;
        user.MainStory = 9;
        user.ClearMainStory();
        Assert.All(user.AddMainStoryList!, v => Assert.Equal(0, v));
        f.Save.CharacterData.Personality = 0;
        Assert.Equal(0, user.MainStory);
    }

    [Fact]
    public void RecordFromBeforeTheWebNoticeChecksAtOnce()
    {
        using var f = new RecordFixture();
        var json = FieldJson.Serialize(new UserData());
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        foreach (var k in new[] { "webInfoText", "webInfoUrl", "webInfoBadge", "webInfoDownloadTicks", "webInfoNextCheckTicks" }) node.Remove(k);
        var user = FieldJson.Deserialize<UserData>(node.ToJsonString())!;
        Assert.Null(user.WebInfoText);
        Assert.Equal(new DateTime(1, 1, 1), user.WebInfoNextCheckDateTime);
        Assert.True(user.WebInfoNextCheckDateTime <= f.Now);
    }

    [Fact]
    public void NoticeDatesReadBackAsTheirDayAndKeepTheFullTimeStored()
    {
        using var f = new RecordFixture();
        var user = new UserData { WebInfoNextCheckDateTime = new DateTime(2024, 5, 1, 18, 30, 0) };
        Assert.Equal(new DateTime(2024, 5, 1), user.WebInfoNextCheckDateTime);
        Assert.Equal(new DateTime(2024, 5, 1, 18, 30, 0).Ticks, user.WebInfoNextCheckTicks);
    }

    [Fact]
    public void DateTimesTipsAndCountersSurviveARestartButTheBonusAndStashDoNot()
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
        Assert.Equal(0, back.HighTouchBonus);
        Assert.Equal(0, back.StashIsChangeClothes);
    }
}
