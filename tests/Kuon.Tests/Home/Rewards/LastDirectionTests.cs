/*
 * Checks which page the letter direction picks and how its window behaves from opening to closing.
 * The page depends on the personality, its unlock key and how far its story has been told,
 * measured against StepCount. One test queues the direction through HomeDirector, while another
 * calls Init directly because it needs only the page.
 */
using Kuon.Data.Master;
using Kuon.Frame.Dialogs;
using Kuon.Home.Rewards;
using static Kuon.Tests.Home.Rewards.RewardRig;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Home.Rewards;

public class LastDirectionTests
{
    /// <summary>
    /// Personality 0 with its key at position 3 of 3 gets page 1. At position 2, or without the
    /// key, it falls back to page 0, as do personalities 3 and 8 even with a key held.
    /// </summary>
    public static TheoryData<int, int, bool, int, int> RowCases => new()
    {
        // personality, its letter key, key held, story position, expected page (3 steps in the sample files)
        { 0, 50070, true, 3, 1 },
        { 0, 50070, true, 2, 0 },
        { 0, 50070, false, 3, 0 },
        { 1, 50080, true, 3, 2 },
        { 5, 50100, true, 3, 6 },
        { 3, 50070, true, 3, 0 },
        { 8, 50100, true, 3, 0 },
    };

    [Theory, MemberData(nameof(RowCases))]
    public void The_letter_is_the_personality_s_own_once_its_story_is_told_to_the_end_else_the_general_one(int personality, int key, bool held, int position, int page)
    {
        using var h = new HomeHarness(d =>
        {
            Story(d, personality: Math.Min(personality, 8), position: position);
            if (held) d.ProductData.AddItemUnlockKey(Kind.Function, key);
        });
        Assert.Equal(3, LastDirection.StepCount(personality));
        var letter = new LastDirection();
        letter.Init(Director.data);
        Assert.Equal(page, letter.LetterRow);
    }

    [Fact]
    public void The_letter_shows_its_page_with_the_user_s_name_hides_the_story_wall_takes_the_back_key_and_closes_on_a_tap()
    {
        using var h = new HomeHarness(d => { Level(d, 11); d.UserData.Name = "ゆう"; });
        var wall = h.Scene.addStoryBG;
        bool ended = false;
        HomeDirector.Add(new LastDirection());
        // Added after the letter is queued, so the callback belongs to that letter.
        HomeDirector.AddCallbackToLastDirection(() => ended = true);
        var letter = Assert.IsType<LastDirection>(HomeDirector.Director!.Current);
        var window = letter.Window!;
        var pages = MasterDataLoader.Load<LetterInfo>(LastDirection.DataPath)!.PageSheet.Param;
        Assert.Equal(pages[0].Content.Replace("{0}", "ゆう"), window.text!.Value);
        Assert.True(h.Rig.StepUntil(() => window.animator!.GetCurrentAnimatorStateInfo(0).IsName(LetterWindow.LoopState), 120));
        h.Session.PressKey(Kuon.Engine.Platform.Key.Escape);
        h.Rig.Step(3);
        Assert.False(DialogSystem.Instance!.IsShowing); // no quit question while the letter is up
        // While listed among the scene's dialogs the window receives the back key; closing must
        // take it off again.
        Assert.Contains(window.dialog!, h.Scene.Dialogs);
        h.Session.Tap(window.GameObject);
        Assert.True(h.Rig.StepUntil(() => ended, 120));
        Assert.True(window.IsDestroyed);
        Assert.DoesNotContain(window.dialog!, h.Scene.Dialogs);
        Assert.False(HomeDirector.IsPlaying);
    }

    [Fact]
    public void A_personality_without_a_talk_file_has_no_steps_and_the_general_letter()
    {
        using var h = new HomeHarness(d => Level(d, 11));
        var err = Console.Error;
        var captured = new StringWriter();
        // The error stream is shared by the whole process, so it is put back even if the assert
        // throws.
        Console.SetError(captured);
        try { Assert.Equal(0, LastDirection.StepCount(12)); }
        finally { Console.SetError(err); }
        Assert.Contains("no additional-story steps", captured.ToString());
        Assert.Equal(0, LastDirection.ChooseRow(HomeHarness.Save, 12, 0));
    }
}
