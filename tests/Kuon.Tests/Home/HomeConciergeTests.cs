/*
 * Tests the concierge on a running home built by At, which seeds the save so that the menu opens
 * without an introduction. The menu is reached by tapping its button or by a spoken keyword, and
 * choices are then made by index through talkChoice. Her lines take time between choices, so the
 * tests step the session until the expected choices are there and enabled before they pick the
 * next one.
 */
using Kuon.Closet;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Talk.Concierge;
using Kuon.TestSupport;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Home;

/// <summary>The concierge in the home: its button by relation level, the keywords, and the dressing group's way to the
/// fixed-parts page and back to the menu.</summary>
public class HomeConciergeTests
{
    /// <summary>A home at a level, past the dressing introduction so the menu opens at once; her lines end by themselves.</summary>
    internal static HomeHarness At(int level, Action<Kuon.Data.Records.SaveData>? more = null) => new(d =>
    {
        d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = level;
        d.OptionData.TextManual = false;
        d.UserData.CheckOkigae = true;
        d.PlayedTutorialEx.Add((int)TutoEx.FashionConcierge);
        // Runs last, so a test can override any of the values set above.
        more?.Invoke(d);
    });

    private static ConciergeManager Concierge(HomeHarness h) => h.Scene.conciergeManager!;
    private static Kuon.Engine.Core.GameObject Button(HomeHarness h) => Concierge(h).startupButton!;

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(11, true)]
    public void The_button_shows_from_the_second_level(int level, bool shown)
    {
        using var h = At(level);
        h.Session.Step(2);
        Assert.Equal(shown, Button(h).ActiveInHierarchy);
    }

    [Theory]
    [InlineData(GameScene.State.FashionShow)]
    [InlineData(GameScene.State.Okigae)]
    [InlineData(GameScene.State.Alarm)]
    public void The_button_is_away_while_the_home_is_not_waiting(GameScene.State state)
    {
        // Level 3 is high enough for the button, so only the scene's state can be what hides it.
        using var h = At(3);
        h.Session.Step(2);
        h.Scene.ChangeState(state);
        // the outfit screens give the interface back while they run
        h.Scene.homeUI!.OnChangeUIByFashion(true);
        h.Session.Step(2);
        Assert.False(Button(h).ActiveInHierarchy);
        // Going back to Wait is enough to bring the button back, with no further call to the
        // interface.
        h.Scene.ChangeState(GameScene.State.Wait);
        h.Session.Step(2);
        Assert.True(Button(h).ActiveInHierarchy);
    }

    [Fact]
    public void Its_button_opens_the_menu_over_the_home_and_the_farewell_closes_it()
    {
        using var h = At(3);
        h.Session.Step(2);
        Fingers.Tap(h.Session, Button(h));
        h.Session.Step(2);
        var c = Concierge(h);
        Assert.True(c.IsOpen);
        Assert.False(c.IsVoiceMenu);
        Assert.Equal(["アラーム", "予定", "メモ", "天気", "ほかのこと", "おわり"], c.CurrentChoiceList.Select(r => r.choice));
        // touches to the home are caught while it runs
        Assert.True(c.rayReciever!.RaycastTarget);
        // Index 5 is the sixth choice, おわり. The menu closes only after the farewell has played,
        // hence the wait.
        c.talkChoice!.OnChoice(5);
        Assert.True(h.Session.StepUntil(() => !c.IsOpen, 900), "the farewell did not close the menu");
    }

    [Theory]
    [InlineData(GameScene.OnegaiKuon)]
    [InlineData(GameScene.ShigotoyoKuon)]
    public void Its_keywords_open_the_menu_by_voice(int word)
    {
        using var h = At(3);
        // The return value says the word was taken; the menu itself is checked only after two
        // seconds of steps.
        Assert.True(h.Scene.OnVoice(word));
        h.Session.StepSeconds(2f);
        Assert.True(Concierge(h).IsOpen);
        Assert.True(Concierge(h).IsVoiceMenu);
    }

    [Fact]
    public void The_dressing_group_opens_the_fixed_parts_page_and_its_close_returns_to_the_group()
    {
        using var h = At(11);
        h.Session.Step(2);
        var c = Concierge(h);
        Fingers.Tap(h.Session, Button(h));
        h.Session.Step(2);
        // Each pair is the choice to make and one that must appear on the page after it, which
        // proves the page has turned before the next choice is made.
        foreach (var (choice, next) in new[] { ("ほかのこと", "つぎへ"), ("つぎへ", "おきがえ"), ("おきがえ", "こだわり設定") })
        {
            Choose(h, choice);
            Assert.True(h.Session.StepUntil(() => c.CurrentChoiceList.Any(r => r.choice == next) && Shown(c), 900), $"no {next} after {choice}");
        }
        Assert.Equal(["デート", "リラックス", "しっかり", "こだわり設定", "やめておく", "もどる"], c.CurrentChoiceList.Select(r => r.choice));
        Choose(h, "こだわり設定");
        var page = c.commitPage!;
        Assert.True(h.Session.StepUntil(() => page.IsOpen, 900), "the page did not open after the talk");
        page.OnBack(); // nothing changed: it closes at once
        Assert.False(page.IsOpen);
        // Waiting for the dressing group's own entry shows that the menu returns to that group and
        // not to its first page.
        Assert.True(h.Session.StepUntil(() => Shown(c) && c.CurrentChoiceList.Any(r => r.choice == "こだわり設定"), 900), "the menu did not come back");
        Assert.True(c.IsOpen);
    }

    /// <summary>
    /// True once at least one choice can be pressed; the pattern also passes over null items.
    /// </summary>
    private static bool Shown(ConciergeManager c) => c.talkChoice!.Items.Any(i => i is { IsEnabled: true });

    private static void Choose(HomeHarness h, string text)
    {
        var c = Concierge(h);
        // FindIndex gives -1 for a missing text, so the assertion reports the text by name instead
        // of passing a bad index on.
        int i = c.CurrentChoiceList.ToList().FindIndex(r => r.choice == text);
        Assert.True(i >= 0, $"no choice {text}");
        c.talkChoice!.OnChoice(i);
    }
}
