using Xunit.Abstractions;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Window;

/// <summary>
/// Rewards and relation growth in a real window: a level's reward dialog at the home's load, the level-up with
/// Kuon rebuilt for the new level, the letter of the last level, and the experience of a story's start flying
/// into the story gauge. The pictures are kept in KUON_SHOTS when that names a folder.
/// </summary>
public class RewardsWindowTests(ITestOutputHelper output)
{
    // the window is 540 by 960: the gauge's middle, the reward dialog's button, the message window
    private static readonly (int X, int Y) Gauge = (514, 580), RewardOk = (270, 549), Message = (270, 850);

    [WindowFact]
    public void A_full_gauge_pays_its_reward_and_a_tap_on_it_raises_Kuon_a_level()
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d => { d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 1; d.CharacterData.Relation = 100; });
        var reward = app.Shot("reward");
        app.Press(RewardOk.X, RewardOk.Y).Seconds(3).Press(Message.X, Message.Y).Seconds(1);
        var before = app.Shot("before");
        app.Press(Gauge.X, Gauge.Y).Seconds(3).Press(Message.X, Message.Y).Seconds(4);
        var levelUp = app.Shot("level_up");
        app.Press(Message.X, Message.Y).Seconds(3).Press(Message.X, Message.Y).Seconds(2);
        app.Shot("after");
        Assert.True(Differ(before, reward) > 20000, "no reward dialog at the load");
        // Kuon herself (the middle of the window) looks different at the new level
        Assert.True(Differ(before, levelUp, 120, 150, 420, 700) > 2000, "Kuon was not rebuilt for the new level");
    }

    [WindowFact]
    public void The_last_level_brings_the_letter()
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 10;
            d.CharacterData.Relation = 10000;
            d.CharacterData.GetRelationLevelBonus[10] = true;
            d.ProductData.AddItemUnlockKey(Kind.Function, 70010);
        });
        var full = app.Shot("full");
        app.Press(Gauge.X, Gauge.Y).Seconds(3).Press(Message.X, Message.Y).Seconds(4)
            .Press(Message.X, Message.Y).Seconds(3).Press(Message.X, Message.Y).Seconds(3);
        var letter = app.Shot("letter");
        app.Press(Message.X, Message.Y).Seconds(2);
        var afterLetter = app.Shot("after_letter");
        Assert.True(Differ(full, letter) > 100000, "the letter is not up");
        Assert.True(Differ(letter, afterLetter) > 100000, "the letter did not close");
    }

    [WindowFact]
    public void A_story_s_start_sends_its_first_experience_into_the_story_gauge()
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            foreach (int key in new[] { 50020, 50010, 70010 }) d.ProductData.AddItemUnlockKey(Kind.Function, key);
        });
        var start = app.Shot("start");
        // the start dialog's one button, then the loading pass, then the experience flies
        app.Press(270, 563).Seconds(1.0);
        var exp1 = app.Shot("story_exp1");
        app.Seconds(0.4);
        var exp2 = app.Shot("story_exp2");
        app.Seconds(3);
        var story = app.Shot("story");
        Assert.True(Differ(start, story) > 20000, "the start dialog did not close");
        Assert.True(Differ(exp1, exp2, 0, 0, 540, 600) > 300, "nothing moves while the experience flies");
    }
}
