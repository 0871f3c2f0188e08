/*
 * Checks two reactions that depend on relation level and unlocked keys: telling the steps of an
 * additional story, and the tap with a second finger. Each test prepares the save through the
 * ReactionRig callback, drives the reaction, then compares the last talk played or the saved story
 * levels.
 */
using Kuon.Engine.Platform;
using Kuon.Home.Relation;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Home.Reactions;

public sealed class AddStoryAndTwoFingerTests
{
    [Fact]
    public void Telling_an_additional_story_step_moves_the_position_and_the_furthest_one()
    {
        using var r = new ReactionRig(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.ProductData.AddItemUnlockKey(Kind.Function, AddStoryController.LetterKey);
            d.ProductData.AddItemUnlockKey(Kind.Function, 70010);
        });
        // The flag is static and outlives a test, so it is set here instead of relying on what ran
        // before.
        AddStoryController.addStoryFlag = true;
        r.Reaction.PlayAddStory();
        Assert.Equal((Ident.AdditionalStoriesA, 0), r.Last);
        var c = ReactionRig.Save.CharacterData;
        // Both levels move as soon as the step starts to play, before its talk has ended.
        Assert.Equal((1, 1), (c.NowAddStoryLevel![0], c.AddStoryLevel[0]));
        Assert.True(AddStoryController.addStoryFlag); // held while the first step is told
        r.Talk.End();
        Assert.False(AddStoryController.addStoryFlag); // and cleared once it has been
        r.Reaction.PlayAddStory();
        Assert.Equal((2, 2), (c.NowAddStoryLevel[0], c.AddStoryLevel[0]));
    }

    [Theory]
    [InlineData(11, true, Ident.Hair, 4)]
    [InlineData(10, true, Ident.Hair, 0)] // below the level a second finger is not looked for: a plain tap
    [InlineData(11, false, Ident.Hair, 0)]
    public void A_second_finger_turns_a_tap_into_the_two_finger_tap_from_level_11_with_its_key(int level, bool key, Ident part, int entry)
    {
        using var r = new ReactionRig(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = level;
            if (key) d.ProductData.AddItemUnlockKey(Kind.Function, Kuon.Home.Reactions.CharaReaction.MultiTapKey);
        });
        var e = r.On("Hair");
        r.Reaction.OnPointerDown(e);
        // The key goes down after the first finger and is held through two frames and the tap, so
        // the second finger is there to be noticed while the first still rests on her.
        r.Session.Backend.KeyPress(Key.LeftShift); // the second finger of this desktop
        r.Session.Step(2);
        r.Reaction.OnTap(e);
        r.Session.Backend.KeyRelease(Key.LeftShift);
        r.Reaction.OnPointerUp(e);
        r.Settle();
        // Entry 4 is the two-finger tap. The other cases check just that it did not play, leaving
        // open which plain reaction answered.
        if (entry == 4) Assert.Equal((part, entry), r.Last);
        else Assert.NotEqual((part, 4), r.Last);
    }
}
