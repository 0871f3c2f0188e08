/*
 * Checks how ReactionBarManager shares one place on the screen between the experience bar and the
 * cool-time bar. A bar rests at x = -Width when out and at 0 when in view, and slides between the
 * two as the headless session steps. The tests ask for bars with Enable and Disable, let time
 * pass, then compare positions, the bar in view and the order in which callbacks landed in the
 * done list. The last two tests drive the experience bar directly, without going through the
 * manager.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Home.Reactions;
using Type = Kuon.Home.Reactions.ReactionBarManager.Type;

namespace Kuon.Tests.Home.Reactions;

public sealed class ReactionBarTests : IDisposable
{
    private const float Width = 250;
    private readonly HeadlessSession session = new();
    private readonly ReactionBarManager manager;
    private readonly ReactionExpBar exp;
    private readonly ReactionBar cool;
    private readonly List<string> done = new();

    public ReactionBarTests()
    {
        var root = GameObject.CreateUI("Root");
        root.AddComponent<Canvas>();
        manager = root.AddComponent<ReactionBarManager>();
        exp = Bar<ReactionExpBar>(root, "Exp");
        // The rate text gets a parent of its own because the bar hides that parent when there is
        // no bonus, while the value text stays visible.
        var holder = GameObject.CreateUI("Bonus", exp.Transform);
        exp.bonusText = GameObject.CreateUI("Rate", holder.Transform).AddComponent<Text>();
        exp.valueText = GameObject.CreateUI("Value", exp.Transform).AddComponent<Text>();
        cool = Bar<ReactionBar>(root, "Cool");
        manager.bars = [new() { bar = exp }, new() { bar = cool }];
        session.Step();
    }

    private static T Bar<T>(GameObject root, string name) where T : ReactionBar, new()
    {
        var go = GameObject.CreateUI(name, root.Transform);
        go.RectTransform!.SizeDelta = new Vector2(Width, 60);
        // Placed before the component is added, so the bar starts out of view.
        go.RectTransform.AnchoredPosition = new Vector2(-Width, 0);
        return go.AddComponent<T>();
    }

    private ReactionBar? InView => manager.BarInView;
    private void Settle() => session.StepSeconds(2);
    private Action Note(string what) => () => done.Add(what);

    [Fact]
    public void With_both_wanted_the_experience_bar_shows_and_the_cool_time_bar_follows_when_it_goes()
    {
        // The cool-time bar is asked for first, yet the experience bar wins. The earlier request
        // is kept along with its callback, which runs only once that bar has slid in.
        manager.Enable(Type.CoolTime, Note("cool"));
        manager.Enable(Type.Exp, Note("exp"));
        Settle();
        Assert.Same(exp, InView);
        Assert.Equal(["exp"], done);
        Assert.Equal(-Width, cool.X);
        manager.Disable(Type.Exp);
        session.Step(3);
        Assert.True(exp.IsSliding); // out first
        Assert.Equal(-Width, cool.X);
        Settle();
        Assert.Same(cool, InView);
        Assert.Equal(-Width, exp.X);
        Assert.Equal(["exp", "cool"], done);
    }

    [Fact]
    public void A_request_for_the_bar_in_view_moves_nothing_and_runs_its_callback_at_once()
    {
        manager.Enable(Type.Exp, null);
        Settle();
        manager.Enable(Type.Exp, Note("again"));
        // Checked before any step: the callback runs inside Enable and does not wait for a frame.
        Assert.Equal(["again"], done); // whoever waits on it goes on
        session.Step();
        Assert.False(exp.IsSliding);
        Assert.Equal(ReactionBarManager.State.None, manager.Now);
        Assert.Same(exp, InView);
    }

    [Fact]
    public void Disabling_every_bar_slides_the_one_in_view_out_and_leaves_none()
    {
        manager.Enable(Type.CoolTime, null);
        Settle();
        manager.Disable(Type.CoolTime);
        // This bar was never enabled, so the call must leave it resting at -Width.
        manager.Disable(Type.Exp);
        Settle();
        Assert.Null(InView);
        Assert.Equal((-Width, -Width), (exp.X, cool.X));
    }

    [Fact]
    public void Whatever_arrives_while_bars_slide_the_first_wanted_bar_is_in_view_at_the_end()
    {
        manager.Enable(Type.Exp, Note("exp"));
        Settle();
        manager.Disable(Type.Exp);
        manager.Enable(Type.CoolTime, Note("cool"));
        session.StepSeconds(0.6f); // the experience bar is out and the cool-time bar slides in
        Assert.True(cool.IsSliding);
        // The request arrives in the middle of the other bar's slide. After settling, the
        // experience bar must have taken the place and the cool-time bar must be back out, still
        // wanted, since it returns below without a new Enable.
        manager.Enable(Type.Exp, Note("exp again"));
        Settle();
        Assert.Same(exp, InView);
        Assert.Equal(-Width, cool.X);
        Assert.Contains("exp again", done);
        manager.Disable(Type.Exp);
        Settle();
        Assert.Same(cool, InView);
    }

    [Fact]
    public void A_half_shown_bar_slides_in_in_proportionally_less_time_and_one_in_view_answers_at_once()
    {
        // Half of the way is left, so the slide takes half the time: not done after 0.2 seconds,
        // done by 0.3. A full slide therefore takes between 0.4 and 0.6 seconds, which is why 0.6
        // is enough further down.
        exp.RectTransform!.AnchoredPosition = new Vector2(-Width / 2, 0);
        exp.Enable(Note("in"));
        session.StepSeconds(0.2f);
        Assert.Empty(done);
        session.StepSeconds(0.1f);
        Assert.Equal(["in"], done);
        Assert.Equal(0, exp.X);
        exp.Enable(Note("again"));
        Assert.Equal(["in", "again"], done);
        exp.Disable(Note("out"));
        exp.Enable(Note("back")); // the slide out is ended first: its callback runs
        // "back" is still missing although no frame has passed since the bar was in view, so the
        // bar has to slide in anew before that callback runs.
        Assert.Equal(["in", "again", "out"], done);
        session.StepSeconds(0.6f);
        Assert.Equal(["in", "again", "out", "back"], done);
    }

    [Theory]
    [InlineData(0.15f, true, "1.15")]
    [InlineData(0.2f, true, "1.20")]
    [InlineData(0f, false, null)]
    public void The_experience_bar_shows_the_bonus_rate_only_when_there_is_one(float bonus, bool shown, string? text)
    {
        exp.Value = 25;
        exp.Bonus = bonus;
        Assert.Equal(shown, exp.bonusText!.Transform.Parent!.GameObject.ActiveSelf);
        if (text != null) Assert.Equal(text, exp.bonusText.Value);
        Assert.Equal("25", exp.valueText!.Value);
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no session or
    /// bar state carries over.
    /// </summary>
    public void Dispose() => session.Dispose();
}
