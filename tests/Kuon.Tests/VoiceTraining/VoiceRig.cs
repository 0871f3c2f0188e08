using Kuon.Ads;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Home.Rewards;
using Kuon.Talk;
using Kuon.Tests.Alarm;
using Kuon.TestSupport;
using Kuon.VoiceTraining;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.VoiceTraining;

/// <summary>
/// The voice-training screen opened by name on the real systems object with the sample content (Kuon, the
/// voice talk file, the word table); words come in through the voice input as the keyword engine hands them.
/// </summary>
public sealed class VoiceRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 28, 12, 0, 0);
    public AlarmRig App { get; }
    public HeadlessSession Session => App.Session;
    public LogCapture Log => App.Log;

    /// <param name="visited">the first visit's story has played (voice level at least 1)</param>
    /// <param name="tips">whether the once-only tips are still to be shown</param>
    /// <param name="relation">a relation table in place of the pack's (see <see cref="Table"/>)</param>
    public VoiceRig(Action<SaveData>? setup = null, bool visited = true, bool tips = false, bool open = true, DateTime? now = null, RelationInfo? relation = null)
    {
        // the table goes in once the session is up and before the systems read it
        App = new AlarmRig(now ?? Start, desktop: true, start: false, env: r =>
        {
            if (relation != null) Kuon.Engine.Content.Assets.Register(DataBase.RelationInfoPath, () => relation);
            return new Kuon.Frame.Device.Desktop.DesktopEnvironment { Home = r.Home, DataDir = r.DataDir };
        });
        relationTable = relation != null;
        // the voice service really listens: a console microphone and a keyword library that starts
        Kuon.Engine.Audio.Microphone.Backend = new Kuon.Frame.Voice.Desktop.DesktopCapture(new Frame.Voice.KeywordConsoleTests.NoDevices());
        Kuon.Frame.Voice.VoiceTriggerLibrary.Current = new Frame.Voice.RecordingVoiceLibrary();
        EngineLoop.World.Scenes.Register("Shop", _ => new GameObject("Shop").AddComponent<AlarmRig.Screen>());
        VoiceRecognitionSceneBuilder.Register();
        if (!tips) foreach (var tip in Enum.GetValues<TutoEx>()) Save.PlayedTutorialEx.Add((int)tip);
        Save.CharacterData.NowRelationLevel = 11;
        Save.CharacterData.RelationLevel = 11;
        Save.OptionData.TextManual = false;
        Save.OptionData.TextSpeed = 1;
        if (visited)
        {
            Save.VoiceTutorialState = 1;
            Save.CharacterData.NowVoiceStoryLevel = 1;
        }
        setup?.Invoke(Save);
        Session.Step();
        if (open) Open();
    }

    public SaveData Save => SaveSystem.Instance!.SaveData!;
    public UserData User => Save.UserData;
    public CharacterData Chara => Save.CharacterData;
    public InfoData Info => SaveSystem.Instance!.InfoData!;
    public VoiceRecognitionScene Scene => (VoiceRecognitionScene)SceneSystem.Instance!.MainScene!;
    public VoiceReactionManager Reaction => Scene.voiceReactionManager!;
    public VoiceRelationManager Relation => Reaction.voiceRelationManager!;
    public TalkManager Talk => Scene.talkManager!;
    public DialogSystem Dialogs => DialogSystem.Instance!;
    public AdsSystem Ads => AdsSystem.Instance!;
    /// <summary>The cool-time bar with the clear by video.</summary>
    public GameObject ClearBar => Reaction.gage!.bar!.bars[(int)Kuon.Home.Reactions.ReactionBarManager.Type.CoolTime]!.bar!.GameObject;
    public int Coins => Save.ItemData.GetItemCount(ItemInfo.Item.ID.Coin);
    /// <summary>The key of the line the message window shows, or null.</summary>
    public string? Line => SceneSystem.Instance!.MainScene is VoiceRecognitionScene { talkManager: { IsTalk: true } t } ? t.TalkController!.Letters?.key : null;

    /// <summary>Keys of every line shown from now on.</summary>
    public List<string> Shown { get; } = new();

    public void Open()
    {
        App.Open(VoiceRecognitionScene.SceneName);
        Session.Step(2);
    }

    /// <summary>Steps a frame, noting a line that has just shown.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.Step();
            if (Line is { } key && (Shown.Count == 0 || Shown[^1] != key)) Shown.Add(key);
        }
    }

    public void WaitLineEnd()
    {
        for (int i = 0; i < 1500 && (Talk.IsTalk || HomeDirector.IsPlaying || !Talk.TalkController!.IsInputEnable()); i++) Step();
        Assert.False(Talk.IsTalk, "the line did not end: " + Line);
        Assert.True(Talk.TalkController!.IsInputEnable(), "the talk still holds the input");
        Step(2);
    }

    /// <summary>Says a word through the voice input, then lets the answer play out.</summary>
    public bool Say(int word, bool wait = true)
    {
        bool taken = VoiceController.Instance!.OnHit(word);
        Step();
        if (wait) WaitLineEnd();
        return taken;
    }

    public void Tap(GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, go.Name + " is not shown");
        Fingers.Tap(Session, go);
        Step(3);
    }

    public (string Title, string Content, string[] Buttons) Dialog()
    {
        Assert.True(Dialogs.IsShowing, "no dialog is open");
        var ui = Dialogs.CurrentDialog!;
        var buttons = ui.Buttons.Take(ui.LastButtonCount).Select(b => b.GetComponentInChildren<Text>()?.Value ?? "").ToArray();
        return (ui.textsUi[0]!.Value, ui.textsUi.Length > 1 ? ui.textsUi[1]!.Value : "", buttons);
    }

    public void Answer(int button)
    {
        Step(20);
        Fingers.Tap(Session, Dialogs.CurrentDialog!.Buttons[button].GameObject);
        Step(30);
    }

    public void Frame(TimeSpan span)
    {
        App.Now += span;
        Step();
    }

    private readonly bool relationTable;

    /// <summary>
    /// A relation table: every relation level draws coins from min to max (exclusive) toward the threshold; every
    /// voice level allows <paramref name="limit"/> words, fills at <paramref name="must"/> (level 7: 0) and grows
    /// by <paramref name="getExp"/>; relation levels 1 to 10 each present 100 coins, level 11 (personality 0) 3 tickets.
    /// </summary>
    public static RelationInfo Table(int limit = 5, int must = 50, int getExp = 10, int coinMin = 5, int coinMax = 11, int threshold = 5000) => new()
    {
        TalkSheet = new RelationInfo.Talk { Param = [.. Enumerable.Range(0, 12).Select(l => new RelationInfo.TalkParam { level = l, talkLimit = 10, talkCoinMin = coinMin, talkCoinMax = coinMax, syncThreshold = threshold, mustExp = 100, getExp = 10 })] },
        VoiceTalkSheet = new RelationInfo.VoiceTalk { Param = [.. Enumerable.Range(0, 8).Select(l => new RelationInfo.VoiceTalkParam { voiceLevel = l, voiceTalkLimit = limit, voiceMustExp = l == 7 ? 0 : must, voiceGetExp = getExp })] },
        RelationSheet = new RelationInfo.Relation { Param = [.. Enumerable.Range(1, 10).Select(l => new RelationInfo.RelationParam { level = l, presentType = [RelationInfo.Relation.PresentType.Item], presentId = [0], presentNum = [100] })] },
        AddStoryRelationSheet = new RelationInfo.AddStoryRelation { Param = [new() { level = 11, presentType = [RelationInfo.Relation.PresentType.Item], presentId = [1], presentNum = [3] }] },
    };

    public void Dispose()
    {
        RandomGen.Scripted = null;
        if (relationTable) Kuon.Engine.Content.Assets.Unregister(DataBase.RelationInfoPath);
        App.Dispose();
    }
}
