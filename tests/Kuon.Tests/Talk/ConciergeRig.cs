/*
 * Builds a concierge screen for tests, running the real choice panel, voice service and
 * ConciergeManager against a talk player that records. The constructor starts a TalkRig, sets the
 * table, clock and relation level, creates the objects the manager refers to, wires the manager
 * last and steps one frame. A test then reads the offered texts with Shown and answers with
 * Choose, which finds the text in the manager's list and passes its index to the panel. Row, Line
 * and Table build a small ConciergeInfo to hand to the constructor.
 */
using Kuon.Ads;
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Voice;
using Kuon.Frame.Widgets;
using Kuon.Home;
using Kuon.Home.Interface;
using Kuon.Talk;
using Kuon.Talk.Concierge;
using Kuon.Tests.Frame.Voice;
using Kuon.Weather;
using Func = Kuon.Data.Master.ConciergeInfo.FuncList.Key;
using Label = Kuon.Data.Master.ConciergeInfo.TalkLabel.Key;

namespace Kuon.Tests.Talk;

/// <summary>
/// A home-like screen: the talk layout with the real choice panel and voice service, the concierge with its
/// touch catcher, character, badge, button and pages, and a recording talk player.
/// </summary>
internal sealed class ConciergeRig : IDisposable
{
    private readonly TalkRig talk;
    public HeadlessSession Session => talk.Session;
    public TalkChoice Choices => talk.Choices;
    public RecordingTalk Talk { get; }
    public ConciergeManager Concierge { get; }
    public Kuon.Home.Character Character { get; }
    public GameObject Button { get; }
    public GameObject Badge { get; }
    public WeatherHomePopup Weather { get; }
    public DialogUIVideoAds Lottery { get; }
    public CommitmentSetting CommitPage { get; }
    public GraphicRayreciever Catcher { get; }
    public VoiceController Voice => VoiceController.Instance!;
    public RecordingVoiceLibrary Library => (RecordingVoiceLibrary)VoiceTriggerLibrary.Current;

    public static SaveData Save => SaveSystem.Instance!.SaveData!;

    /// <param name="table">The concierge table of the test; without one, the shipped table.</param>
    public ConciergeRig(ConciergeInfo? table = null, int relation = 2, DateTime? now = null)
    {
        talk = new TalkRig(voiceController: true);
        // Registered before the manager is added further down, so the manager can't start on the
        // shipped table when a test brings its own.
        if (table != null) ExcelLoader.RegisterExcel(ExcelLoader.ConciergeInfoPath, table);
        Session.Clock.Now = now ?? new DateTime(2026, 4, 1, 10, 30, 0);
        // Time stays at the moment set above however many frames are stepped; a test moves it by
        // setting Clock.Now.
        Session.Clock.FollowFrames = false;
        Save.CharacterData.NowRelationLevel = relation;
        var screen = talk.Screen;
        var game = screen.AddComponent<GameScene>();
        var ui = GameObject.CreateUI("HomeUI", screen.Transform);
        var homeUI = ui.AddComponent<HomeUI>();
        var popup = GameObject.CreateUI("WeatherHomePopup", ui.Transform);
        popup.SetActive(false);
        Weather = popup.AddComponent<WeatherHomePopup>();
        homeUI.WeatherHomePopup = Weather;
        game.homeUI = homeUI;
        Character = GameObject.CreateUI("Character", screen.Transform).AddComponent<Kuon.Home.Character>();
        Lottery = Hidden("DialogUIVideoAds", screen).AddComponent<DialogUIVideoAds>();
        CommitPage = Hidden("CommitmentSetting", screen).AddComponent<CommitmentSetting>();
        Button = GameObject.CreateUI("ConciergeButton", screen.Transform);
        Badge = GameObject.CreateUI("Badge", Button.Transform);
        var catcher = GameObject.CreateUI("RayReciever", screen.Transform);
        catcher.RectTransform!.Stretch();
        // The catcher covers the whole screen, so it starts with RaycastTarget off and takes no
        // touches until that is switched on.
        Catcher = catcher.AddComponent<GraphicRayreciever>(g => g.RaycastTarget = false);
        Talk = new RecordingTalk(talk.Window);
        var go = GameObject.CreateUI("Concierge", screen.Transform);
        // The callback copies the present values of Talk, Catcher and the others, so each has to
        // be assigned above this point; one created later would be handed over as null.
        Concierge = go.AddComponent<ConciergeManager>(c =>
        {
            c.talkChoice = talk.Choices;
            c.talkManager = Talk;
            c.rayReciever = Catcher;
            c.character = Character;
            c.dialogUIVideoAds = Lottery;
            c.startupButton = Button;
            c.badge = Badge;
            c.commitPage = CommitPage;
        });
        Session.Step();
    }

    private static GameObject Hidden(string name, GameObject parent)
    {
        var go = GameObject.CreateUI(name, parent.Transform);
        go.SetActive(false);
        return go;
    }

    /// <summary>The choices shown now, by their texts, in order.</summary>
    public string[] Shown()
    {
        // Slots with neither item enabled are skipped, so an index here can differ from the
        // panel's slot: with only slots 0 and 2 in use, slot 2's text is at index 1.
        var list = new List<string>();
        for (int i = 0; i < TalkChoice.ChoiceMax; i++)
        {
            if (Choices.Items[i] is { IsEnabled: true } t) list.Add(t.Text!.Value);
            else if (Choices.VoiceItems[i] is { IsEnabled: true } v) list.Add(v.Text!.Value);
        }
        return list.ToArray();
    }

    /// <summary>Answers the panel with the choice of that text.</summary>
    public void Choose(string text)
    {
        // The first exact match wins when two choices share a text, and OnChoice gets the index in
        // the manager's list, not the position in Shown.
        int i = Concierge.CurrentChoiceList.ToList().FindIndex(r => r.choice == text);
        Assert.True(i >= 0, $"no choice {text} in [{string.Join(", ", Concierge.CurrentChoiceList.Select(r => r.choice))}]");
        Choices.OnChoice(i);
    }

    public void Dispose() => talk.Dispose();

    // ---- tables of the tests' own

    public static ConciergeInfo.ChoiceListParam Row(string choice, Func func, int jump = 0, Label label = Label.NONE, string dic = "", int word = 0, int relation = 1, string code = "") =>
        new() { choice = choice, func = func, jump = jump, talkLabel = label, VoiceDic = dic, VoiceWord = word, Relation = relation, functionCode = code };

    public static ConciergeInfo.ChoiceListParam Separator => Row("", Func.SEPARATOR);

    /// <summary>
    /// The default relation of 2 equals the constructor's default level, while Row defaults to 1.
    /// </summary>
    public static ConciergeInfo.TalkParam Line(Label label, string text, int relation = 2, int personality = -1, bool next = false) =>
        new() { talkLabel = label, relation = relation, personality = personality, text = text, voiceId = -1, voiceId2 = -1, motionNo = -1, next = next };

    public static ConciergeInfo Table(IEnumerable<ConciergeInfo.ChoiceListParam> rows, IEnumerable<ConciergeInfo.TalkParam> talks) =>
        new() { ChoiceListSheet = new() { Param = rows.ToList() }, TalkSheet = new() { Param = talks.ToList() } };
}
