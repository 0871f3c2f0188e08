/*
 * Opens the closet on a prepared save and checks the unlocks, favourite frames and outfit slots it
 * then holds. It goes home, opens the closet again on the same save and compares the counts, so a
 * grant that repeats on each visit would fail.
 */
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Target = Kuon.Data.Records.FavoriteData.TargetType;

namespace Kuon.Tests.Closet;

public sealed class ClosetSceneTests
{
    [Fact]
    public void The_first_visit_at_the_last_level_grants_what_is_due_once()
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Function, 30010));
        var p = rig.Save.ProductData;
        Assert.True(p.HasItemUnlockKey(Kind.Function, 30000));
        Assert.True(p.HasItemUnlockKey(Kind.Effect, 90040));
        Assert.True(p.HasItemUnlockKey(Kind.Function, 30015));
        Assert.True(p.HasItemUnlockKey(Kind.Function, 30005));
        var chara = rig.Save.CharacterData;
        Assert.True(chara.HasFavoriteFrame(Target.Diet));
        Assert.True(chara.HasFavoriteFrame(Target.KitchenTimer));
        Assert.True(chara.SelfishClosetAdded);
        Assert.Equal(CharacterData.FirstCoordinateCount + 5, chara.CoordinateList.Count);
        int favorites = chara.GetFavoriteCount();
        // The counts are copied into a dictionary because p is the live record: comparing it with
        // itself after the second visit would prove nothing.
        var held = Enum.GetValues<Kind>().ToDictionary(k => k, k => p.GetUnlockItemList(k).Count);

        rig.Page.GoHome();
        rig.App.StepUntilIdle();
        Assert.Equal("Game", rig.MainScene);
        rig.Open();
        Assert.Equal(favorites, chara.GetFavoriteCount());
        Assert.Equal(held, Enum.GetValues<Kind>().ToDictionary(k => k, k => p.GetUnlockItemList(k).Count));
        Assert.Equal(CharacterData.FirstCoordinateCount + 5, chara.CoordinateList.Count);
    }
}
