using Kuon.Album.Memories;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Talk;
using Kuon.Tests.Screens;
using Kuon.Tests.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Row = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceParam;
using Tag = Kuon.Data.Master.ReminiscenceInfo.Tag.categoryTag;

namespace Kuon.Tests.Album.Memories;

/// <summary>
/// The replay screen on the real systems object with Kuon from the sample pack and a talk file of its own
/// (<see cref="File"/>); the album is a stand-in that notes each arrival. Keywords come in through the voice
/// input as the keyword engine hands them.
/// </summary>
internal sealed class ReplayRig : IDisposable
{
    /// <summary>The talk file every row of <see cref="Memory"/> names.</summary>
    public const string File = "memory-replay-rig";

    public AppHarness App { get; }
    public Engine.Platform.HeadlessSession Session => App.Session;
    public SaveData Save => App.Save;
    public int Returns { get; private set; }
    /// <summary>Keys of every line shown since the replay opened.</summary>
    public List<string> Shown { get; } = new();

    public sealed class AlbumStandIn : SceneBase { }

    public ReplayRig(Action<SaveData>? setup = null, Action? prepare = null)
    {
        App = new AppHarness(ReminiscenceScene.AlbumSceneName, () =>
        {
            ReminiscenceSceneBuilder.Register();
            EngineLoop.World.Scenes.Register(ReminiscenceScene.AlbumSceneName, _ => new GameObject(ReminiscenceScene.AlbumSceneName).AddComponent<AlbumStandIn>());
        }, s =>
        {
            s.OptionData.TextManual = false;
            s.OptionData.TextSpeed = 1;
            s.CharacterData.RelationLevel = 11;
            s.CharacterData.NowRelationLevel = 11;
            setup?.Invoke(s);
        }, prepare: _ =>
        {
            TalkScriptRig.File(File, Script);
            prepare?.Invoke();
        });
        Kuon.Engine.Audio.Microphone.Backend = new Kuon.Frame.Voice.Desktop.DesktopCapture(new Frame.Voice.KeywordConsoleTests.NoDevices());
        Kuon.Frame.Voice.VoiceTriggerLibrary.Current = new Frame.Voice.RecordingVoiceLibrary();
        ReminiscenceScene.ReturnReminiscence = () => Returns++;
    }

    /// <summary>
    /// Lines: (37, 0) a plain memory; (37, 1, 3, 4, 5) the failing update; (58, 0) a story with three main
    /// parts (68, 0) and (58, 1) one without; (163, 2) the question round and (163, 3) its close; (89, 2 to 8)
    /// the answers, the ask-again and the first ask.
    /// </summary>
    public const string Script = """
        {'Talk': [
          {'identifier': 'Memory', 'type': 'Order', 'keyFront': ['MEMORY_0_', 'MEMORY_1_', 'MEMORY_2_', 'MEMORY_3_', 'MEMORY_4_', 'MEMORY_5_'], 'keyCount': [1, 1, 0, 1, 1, 1]},
          {'identifier': 'AddMemoryA', 'type': 'Order', 'keyFront': ['ADDMEMORYA_0_', 'ADDMEMORYA_1_'], 'keyCount': [1, 1]},
          {'identifier': 'AddMemoryMainA', 'type': 'Order', 'keyFront': ['ADDMEMORYMAINA_0_', 'ADDMEMORYMAINA_1_'], 'keyCount': [3, 0]},
          {'identifier': 'AddMemoryVoice', 'type': 'Order', 'keyFront': ['ADDMEMORYVOICE_0_', 'ADDMEMORYVOICE_1_', 'ADDMEMORYVOICE_2_', 'ADDMEMORYVOICE_3_'], 'keyCount': [0, 0, 1, 1]},
          {'identifier': 'VoiceRecoStory2', 'type': 'Order', 'keyFront': ['S_0_', 'S_1_', 'S_2_', 'S_3_', 'S_4_', 'S_5_', 'S_6_', 'S_7_', 'S_8_'], 'keyCount': [0, 0, 1, 1, 1, 1, 1, 1, 1]}
        ],
        'Voice': [],
        'Serif': [
          {'key': 'MEMORY_0_0', 'text': 'おもいで'},
          {'key': 'MEMORY_1_0', 'text': 'アップデートするね'},
          {'key': 'MEMORY_3_0', 'text': 'あれ？'},
          {'key': 'MEMORY_4_0', 'text': 'ザザ……'},
          {'key': 'MEMORY_5_0', 'text': 'なおった'},
          {'key': 'ADDMEMORYA_0_0', 'text': 'つづきがあるよ'},
          {'key': 'ADDMEMORYA_1_0', 'text': 'これでおしまい'},
          {'key': 'ADDMEMORYMAINA_0_0', 'text': 'ひとつめ'},
          {'key': 'ADDMEMORYMAINA_0_1', 'text': 'ふたつめ'},
          {'key': 'ADDMEMORYMAINA_0_2', 'text': 'みっつめ'},
          {'key': 'ADDMEMORYVOICE_2_0', 'text': 'なにかきいて'},
          {'key': 'ADDMEMORYVOICE_3_0', 'text': 'ありがとう'},
          {'key': 'S_2_0', 'text': 'アラームのこと'},
          {'key': 'S_3_0', 'text': 'カレンダーのこと'},
          {'key': 'S_4_0', 'text': 'メモのこと'},
          {'key': 'S_5_0', 'text': 'カメラのこと'},
          {'key': 'S_6_0', 'text': 'クローゼットのこと'},
          {'key': 'S_7_0', 'text': 'ほかには？'},
          {'key': 'S_8_0', 'text': 'なにをききたい？'}
        ]}
        """;

    public static Row Memory(Ident ident, int no, Tag tag = Tag.DefaultStory, string title = "おもいで", string file = File, int level = 3,
        CharaInfo.Personality.PersonalId personality = CharaInfo.Personality.PersonalId.Yandere) =>
        new() { title = title, fileName = file, relationLevel = level, personalID = personality, identifier = ident, no = no, categoryTag = tag, category = tag.ToString() };

    public ReminiscenceScene Scene => (ReminiscenceScene)SceneSystem.Instance!.MainScene!;
    public TalkManager Talk => Scene.talkManager!;
    public string? Line => SceneSystem.Instance!.MainScene is ReminiscenceScene { talkManager: { IsTalk: true } t } ? t.TalkController!.Letters?.key : null;
    public bool MusicPlaying => SoundSystem.Instance?.BgmPlayer is { IsPlaying: true };
    public bool Noise => Scene.tutoEffect?.errorEffect is { GameObject.ActiveInHierarchy: true };
    public int Vibrations => App.Host.CallsTo("Vibrate").Count;

    /// <summary>Opens the replay of that row and steps until its load has ended (the fade still black, its clock at 0).</summary>
    public void Replay(Row row)
    {
        Shown.Clear();
        ReminiscenceScene.Replay(row);
        Assert.True(Session.StepUntil(() => SceneSystem.Instance!.MainScene is ReminiscenceScene { Enabled: true }, 600), "the replay did not load");
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.Step();
            if (SceneSystem.Instance!.MainScene is ReminiscenceScene && Line is { } key && (Shown.Count == 0 || Shown[^1] != key)) Shown.Add(key);
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps until the album is back and at rest.</summary>
    public void UntilAlbum()
    {
        Assert.True(StepUntil(() => App.MainScene == ReminiscenceScene.AlbumSceneName, 2400), "no album: " + App.MainScene);
        App.StepUntilIdle();
    }

    /// <summary>Steps until that line shows.</summary>
    public void UntilLine(string key) => Assert.True(StepUntil(() => Line == key), $"no line {key}; shown: {string.Join(" ", Shown)}");

    /// <summary>Steps until the message window is quiet and takes taps.</summary>
    public void UntilQuiet() => Assert.True(StepUntil(() => !Talk.IsTalk && Talk.TalkController!.IsInputEnable()), "still talking: " + Line);

    /// <summary>Says a keyword through the voice input once the choice listens for it.</summary>
    public void Say(int word)
    {
        Assert.True(StepUntil(() => Scene.talkChoice!.IsOn && VoiceController.Instance!.OnHit(word)), $"keyword {word} was not taken");
        Step();
    }

    public void Dispose()
    {
        ReminiscenceScene.ReturnReminiscence = null;
        Assets.Unregister(TalkManager.TalkInfoPath + File + ")");
        App.Dispose();
    }
}
