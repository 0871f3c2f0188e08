/*
 * Checks three helpers of the home separately: the idle chatter, the wall marks and the relation
 * tables. The chatter and table tests start a whole HomeHarness, while the wall test needs only a
 * HeadlessSession and objects built by hand.
 */
using Kuon.Engine.Core;
using Kuon.Home;

namespace Kuon.Tests.Home;

public class HomeCompanionsTests
{
    [Theory]
    [InlineData(11, true, true)]
    [InlineData(11, false, false)]
    [InlineData(10, true, false)]
    public void The_idle_chatter_starts_on_the_first_frame_only_above_level_10_with_its_option(int level, bool option, bool on)
    {
        // Both values go into the save before the home starts, because the result is read without
        // a further step. Level 10 is still too low, even with the option on.
        using var h = new HomeHarness(d => { d.CharacterData.NowRelationLevel = level; d.OptionData.IdlingVoice = option; });
        Assert.Equal(on, h.Scene.idlingVoice!.Enabled);
    }

    [Fact]
    public void The_wall_shows_the_mark_of_the_personality_and_keeps_them_for_one_beyond_the_last()
    {
        using var s = new Kuon.Engine.Platform.HeadlessSession();
        var wall = new GameObject("Wall").AddComponent<WallMark>();
        wall.wallBase = new GameObject("Base");
        wall.markArray = [new GameObject("M0"), new GameObject("M1"), new GameObject("M2")];
        wall.EnableWall(1);
        Assert.True(wall.wallBase.ActiveSelf);
        Assert.Equal([false, true, false], wall.markArray.Select(m => m!.ActiveSelf).ToArray());
        // Index 5 lies beyond the three marks, so the second one stays lit.
        wall.ChangeWallMark(5);
        Assert.Equal([false, true, false], wall.markArray.Select(m => m!.ActiveSelf).ToArray());
        wall.DisableWall();
        Assert.False(wall.wallBase.ActiveSelf);
    }

    [Fact]
    public void The_relation_tables_are_indexed_by_level_once()
    {
        using var h = new HomeHarness();
        var parser = h.Character.stateData!.Parser!;
        Assert.NotEmpty(parser.Relations);
        Assert.NotEmpty(parser.RelationTalks);
        // Two reads must give the same object, so the table is not rebuilt on each access.
        Assert.Same(parser.Relations, parser.Relations);
        Assert.NotNull(parser.HtLottery);
    }
}
