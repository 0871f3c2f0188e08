/*
 * Pins down which talk entry a greeting or a spoken keyword selects, with a clock that moves only
 * when a test sets it. The keyword cases call CharaReaction.WordEntry directly on a bare
 * CharacterData, while the greeting cases build a ReactionRig and read the last talk it recorded.
 * A follow-up greeting starts only after the talk before it has ended, so those tests call
 * Talk.End between assertions. Reloading the scene and pausing the engine loop stand for coming
 * back to the home.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Home.Reactions;
using Kuon.TestSupport;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Home.Reactions;

public sealed class GreetingAndWordTests
{
    private static DateTime T(int day, int hour, int minute) => new(2026, 6, day, hour, minute, 0);

    /// <summary>
    /// The rows sit on both sides of each limit. Word 7 gives 2 up to and including 6:00 but 0 at
    /// 6:01, and word 6 gives 1 from 6:00 through 18:00. For word 0 the repeat day does not turn at
    /// midnight: 23:50 then 2:30 is a repeat (1), while 2:50 then 3:10 is not (0).
    /// </summary>
    public static TheoryData<int, DateTime?, DateTime, int> Words => new()
    {
        // word, when it was said last (none: never), now -> entry
        { 7, null, T(10, 5, 59), 2 },
        { 7, null, T(10, 6, 0), 2 },
        { 7, null, T(10, 6, 1), 0 },
        { 7, null, T(10, 3, 59), 1 },
        { 7, null, T(10, 22, 0), 1 },
        { 7, null, T(10, 21, 59), 0 },
        { 6, null, T(10, 5, 59), 0 },
        { 6, null, T(10, 6, 0), 1 },
        { 6, null, T(10, 18, 0), 1 },
        { 6, null, T(10, 18, 1), 0 },
        { 0, null, T(10, 12, 0), 0 },
        { 0, T(9, 23, 50), T(10, 2, 30), 1 },
        { 0, T(10, 2, 50), T(10, 3, 10), 0 },
        { 3, T(10, 2, 0), T(10, 2, 30), 1 },
        { 12, T(10, 9, 0), T(10, 20, 0), 1 },
        { 12, T(9, 9, 0), T(10, 9, 0), 0 },
        { 0, T(9, 12, 0), T(10, 11, 0), 0 },
        { 5, T(10, 9, 0), T(10, 9, 1), 0 },
    };

    [Theory, MemberData(nameof(Words))]
    public void A_keyword_entry_follows_the_time_and_when_it_was_said_last(int word, DateTime? last, DateTime now, int entry)
    {
        var c = new CharacterData();
        if (last is { } l) c.VoiceRecoCount[word] = l.Ticks;
        Assert.Equal(entry, CharaReaction.WordEntry(c, word, now));
        // These words depend on their previous use, so the lookup itself must store the new time
        // for the next call.
        if (word is 0 or 3 or 12) Assert.Equal(now.Ticks, c.VoiceRecoCount[word]);
    }

    [Theory]
    [InlineData(0, 1)]  // same date: the short greeting
    [InlineData(1, 3)]  // the day before: the time of day (noon)
    [InlineData(3, 5)]
    [InlineData(10, 6)]
    [InlineData(40, 7)]
    public void The_first_home_after_the_start_greets_by_the_days_since_the_last_visit(int days, int entry)
    {
        // The rig runs this setup after its own default login time, so the older visit wins.
        using var r = new ReactionRig(d => d.UserData.LastLoginTime = ReactionRig.Noon.AddDays(-days), greeting: true);
        if (days == 0)
        {
            Assert.Equal((Ident.Launch, 1), r.Last);
            return;
        }
        Assert.Equal((Ident.Launch, 0), r.Last);
        r.Talk.End();
        Assert.Equal((Ident.Launch, entry), r.Last);
        Assert.Equal(ReactionRig.Noon, ReactionRig.Save.UserData.LastLoginTime);
    }

    [Fact]
    public void A_home_entered_again_plays_only_the_event_talk_of_a_new_day()
    {
        var day = new DateTime(2026, 6, 11, 12, 0, 0);
        using var r = new ReactionRig(now: day, greeting: true);
        r.Talk.End();
        r.Talk.Played.Clear();
        Kuon.Frame.Scenes.SceneSystem.Instance!.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, Kuon.Home.GameScene.SceneName);
        r.Home.WaitForHome();
        Assert.Empty(r.Talk.Played); // the same day: nothing
        r.Now = day.AddDays(1); // 12 June has its dated talk
        Kuon.Frame.Scenes.SceneSystem.Instance!.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, Kuon.Home.GameScene.SceneName);
        r.Home.WaitForHome();
        r.Session.Step(2);
        // The expected id is the event's position in numeric order, not its enum value.
        var events = Enum.GetValues<Kuon.Data.Master.CharaInfo.Talk.Event>().OrderBy(e => (int)e).ToList();
        Assert.Equal((Ident.Event, events.IndexOf(Kuon.Data.Master.CharaInfo.Talk.Event.Lover)), r.Last);
    }

    [Fact]
    public void A_resume_greets_and_a_new_day_adds_its_follow_up()
    {
        using var r = new ReactionRig(d => d.AlarmSettings.AlarmTotal = false); // no wake-up alarm rings over the night
        EngineLoop.Pause(true);
        r.Now = ReactionRig.Noon.AddDays(1).AddHours(8); // 20:00 the next day
        EngineLoop.Pause(false);
        Assert.Equal((Ident.Resume, 0), r.Last);
        r.Talk.End();
        // At 20:00 the follow-up is entry 4, where the noon case above gets 3.
        Assert.Equal((Ident.Launch, 4), r.Last);
        r.Talk.End();
        // No time passes in this second pause, so ending its greeting must not bring another
        // Launch talk.
        EngineLoop.Pause(true);
        EngineLoop.Pause(false);
        Assert.Equal((Ident.Resume, 0), r.Last);
        r.Talk.End();
        Assert.Equal(Ident.Resume, r.Last.Identifier);
    }

    [Fact]
    public void An_unknown_touch_effect_keeps_the_scene_effects()
    {
        // The capture must exist before the rig, because the message is logged while the home
        // starts.
        using var log = new LogCapture();
        using var r = new ReactionRig(d => d.UserData.TouchEffectId = (Kuon.Data.Master.EffectInfo.TouchData.Tag)4242);
        Assert.True(log.Any("is not known"));
        Assert.NotNull(r.Reaction.strapEffect);
        Assert.All(r.Reaction.tapEffects, Assert.NotNull);
    }
}
