using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Home;
using Kuon.Home.Interface;
using Kuon.Home.Reactions;
using Kuon.Talk;
using Category = Kuon.Data.Master.CharaInfo.IdlingTalk.IdleCategory;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using IdleType = Kuon.Data.Master.CharaInfo.IdlingType.IdleType;

namespace Kuon.Tests.Talk;

/// <summary>
/// The talk layout with its engine, on a clock that stands still unless a test moves it, plus the home's
/// parts that the selectors and the idle chatter look at: the scene state, the character, the drawer menu,
/// the reaction counter and the situation reminder.
/// </summary>
internal sealed class HomeTalkRig : IDisposable
{
    private readonly TalkScriptRig talk;
    public TalkScriptRig Talk => talk;
    public HeadlessSession Session => talk.Session;
    public TalkManager Manager => talk.Manager;
    public TalkController Window => talk.Window;
    public TalkChecker Checker { get; }
    public IdlingVoice Idle { get; }
    public GameScene Scene { get; }
    public Kuon.Home.Character Character { get; }
    public CharacterStateProvider Provider => talk.Layout.Character;
    public Menu Menu { get; }
    public Image MenuCover { get; }
    public ReactionManager Reaction { get; }
    public GameObject Situation { get; }

    public static SaveData Save => SaveSystem.Instance!.SaveData!;

    public HomeTalkRig(DateTime now, Action<OptionData>? options = null)
    {
        talk = new TalkScriptRig(options);
        Session.Clock.FollowFrames = false;
        Session.Clock.Now = now;
        var screen = talk.Layout.Screen;
        Scene = screen.AddComponent<GameScene>();
        Character = Provider.GameObject.AddComponent<Kuon.Home.Character>();
        var cover = GameObject.CreateUI("MenuCover", screen.Transform);
        MenuCover = cover.AddComponent<Image>(i => i.RaycastTarget = false);
        Menu = screen.AddComponent<Menu>(m => m.overImage = MenuCover);
        // a count held at its limit of 10: no table read, no cool time that ends by itself
        Reaction = screen.AddComponent<ReactionManager>(r => { r.limit = 10; r.Enabled = false; });
        Situation = GameObject.CreateUI("Situation", screen.Transform);
        Situation.SetActive(false);
        Checker = screen.AddComponent<TalkChecker>(c => c.talkManager = Manager);
        Idle = screen.AddComponent<IdlingVoice>(v =>
        {
            v.talkManager = Manager;
            v.gameScene = Scene;
            v.reactionManager = Reaction;
            v.Situation = Situation;
            v.menu = Menu;
            v.chatracter = Character;
            v.Enabled = false;
        });
        Session.Step();
    }

    public DateTime Now
    {
        get => Session.Clock.Now;
        set => Session.Clock.Now = value;
    }

    /// <summary>The number of entries of each talk that <see cref="Talks(int, Ident[])"/> writes.</summary>
    public int Entries { get; set; } = 42;

    /// <summary>
    /// Loads a talk file in which every entry of the given talks has one line, keyed and written
    /// "<c>identifier#entry</c>" followed by "|{i}" for each of <paramref name="placeholders"/> arguments.
    /// </summary>
    public void Talks(int placeholders, params Ident[] idents) => Talks(placeholders, idents.Select(i => (i, new int[0])).ToArray());

    /// <summary>As <see cref="Talks(int, Ident[])"/>; a talk given with counts has those line counts per entry and no lines.</summary>
    public void Talks(int placeholders, params (Ident ident, int[] counts)[] talks)
    {
        var rows = new List<string>();
        var lines = new List<string>();
        foreach (var (ident, counts) in talks)
        {
            if (counts.Length > 0)
            {
                rows.Add($"{{'identifier': '{ident}', 'type': 'Order', 'keyFront': [{string.Join(",", counts.Select((_, e) => $"'{ident}_{e}_'"))}], 'keyCount': [{string.Join(",", counts)}]}}");
                continue;
            }
            int entries = Entries;
            rows.Add($"{{'identifier': '{ident}', 'type': 'Order', 'keyFront': [{string.Join(",", Enumerable.Range(0, entries).Select(e => $"'{ident}_{e}_'"))}], 'keyCount': [{string.Join(",", Enumerable.Repeat(1, entries))}]}}");
            string marks = string.Concat(Enumerable.Range(0, placeholders).Select(i => "|{" + i + "}"));
            for (int e = 0; e < entries; e++) lines.Add($"{{'key': '{ident}_{e}_0', 'text': '{ident}#{e}{marks}'}}");
        }
        string name = "home" + Guid.NewGuid().ToString("N");
        TalkScriptRig.File(name, $"{{'Talk': [{string.Join(",", rows)}], 'Voice': [], 'Serif': [{string.Join(",", lines)}]}}");
        talk.Init(name);
    }

    /// <summary>An idle-talk sheet of the given rows, started as the home starts idle chatter.</summary>
    public void IdleRows(params (Category category, Ident ident, int keyNo, IdleType type, int weight)[] rows)
    {
        Idle.charaInfo = new CharaInfo
        {
            IdlingTalkSheet = new CharaInfo.IdlingTalk
            {
                Param = rows.Select(r => new CharaInfo.IdlingTalkParam
                {
                    idleCategory = r.category, identifier = r.ident, keyNo = r.keyNo, IdleType = r.type, weight = r.weight,
                }).ToList(),
            },
        };
    }

    /// <summary>Starts idle chatter with the given delays (seconds, one pair per step).</summary>
    public void StartIdle(int[]? min = null, int[]? max = null)
    {
        if (min != null) Idle.idleTimeMin = min;
        if (max != null) Idle.idleTimeMax = max;
        Idle.idleTimeRandom = new float[Idle.idleTimeMin.Length];
        Idle.Enabled = true;
        Idle.Init();
    }

    /// <summary>The text of the line on show, or null when the window holds none.</summary>
    public string? Shown => Window.IsTalk ? Window.Letters!.text : null;

    /// <summary>Steps (the clock standing still) until an idle talk shows and gives its text; null when none came.</summary>
    public string? StepUntilIdleTalk(float seconds = 10, float delta = 0.1f)
    {
        int frames = (int)(seconds / delta) + 1;
        Session.StepUntil(() => Window.IsTalk, frames, delta);
        return Shown;
    }

    public void Dispose() => talk.Dispose();
}
