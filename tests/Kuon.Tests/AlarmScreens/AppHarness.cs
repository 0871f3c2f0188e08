using Kuon.Alarm;
using Kuon.AlarmScreens;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.TestSupport;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.AlarmScreens;

/// <summary>
/// The whole app headless around the alarm settings screen: the real systems object with a temporary data
/// folder and a clock the test holds, plug-in calls recorded, the screen loaded by name through the scene
/// switch and driven by pointer and key input. "Game" and "Tutorial" are empty stand-ins.
/// </summary>
internal sealed class AppHarness : IDisposable
{
    public const string Game = "Game";
    public const string Tutorial = "Tutorial";

    /// <summary>An empty screen: only its name matters here.</summary>
    public sealed class Stub : SceneBase { }

    private readonly TempDataFolder folder = new();
    public HeadlessSession Session { get; }
    public RecordingPluginHost Host { get; } = new();
    public LogCapture Log { get; } = new();
    public GameObject Systems { get; }

    /// <param name="setup">Edits the fresh saved data before the screen opens.</param>
    /// <param name="keys">Function keys the inventory holds.</param>
    /// <param name="tips">Whether the once-only tips are still to be shown (they are marked seen otherwise).</param>
    public AppHarness(Action<SaveData>? setup = null, bool tutorial = false, int[]? keys = null, bool tips = false, DateTime? now = null,
        SoundInfo? sounds = null)
    {
        Session = new HeadlessSession(now ?? new DateTime(2026, 12, 28, 12, 0, 0));
        var streaming = Path.Combine(folder.Root, "streaming");
        Directory.CreateDirectory(Path.Combine(streaming, "Alarm"));
        foreach (var id in AlarmIds.Where(i => i != MissingWavId))
            File.WriteAllBytes(Path.Combine(streaming, "Alarm", $"alarm{id}.wav"), Kuon.Tests.Frame.Sound.SoundRig.Wav(8000, 16000));
        Assets.StreamingAssetsPath = streaming;
        for (int i = 0; i < MusicCount; i++)
        {
            int n = i;
            Assets.Register("Sound/Bgm/track" + n, () => AudioClip.Create("track" + n, 6000 * 60, 1, 6000));
        }
        Assets.Register("Sound/Se/click", () => AudioClip.Create("click", 600, 1, 6000));
        ExcelLoader.RegisterExcel(ExcelLoader.SoundInfoPath, sounds ?? Sounds());
        Session.Clock.FollowFrames = false;
        Directory.CreateDirectory(Path.Combine(folder.Root, "home"));
        DesktopEnvironment.Current = new DesktopEnvironment { Home = Path.Combine(folder.Root, "home"), DataDir = folder.DataRoot };
        Plugins.Host = Host;
        SystemObject.Register();
        AlarmSettingsScene.Register();
        foreach (var name in new[] { Game, Tutorial })
            EngineLoop.World.Scenes.Register(name, _ => new GameObject(name).AddComponent<Stub>());
        Systems = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(Systems);
        Save.TutorialState = (int)(tutorial ? TutorialSystem.TutoState.Alarm : TutorialSystem.TutoState.End);
        if (!tips) foreach (var tip in Enum.GetValues<TutoEx>()) Save.PlayedTutorialEx.Add((int)tip);
        foreach (var key in keys ?? []) Save.ProductData.AddItemUnlockKey(Kind.Function, key);
        setup?.Invoke(Save);
        Session.Step();
    }

    /// <summary>Alarm sounds with a gap in their ids; the file of <see cref="MissingWavId"/> is not there.</summary>
    public static readonly int[] AlarmIds = [0, 1, 3, 4];
    public const int MissingWavId = 4;
    public const int MusicCount = 5;
    /// <summary>The function key that offers the last sleep track.</summary>
    public const int MusicKey = 30030;

    /// <summary>
    /// The sound table: alarm sounds 0, 1, 3, 4; sleep tracks 0 (no keys: never offered), 1 and 3 (offered to
    /// all), 2 (keys [30030, 99]), 4 (keys [99, 30030]: its first key is not held).
    /// </summary>
    public static SoundInfo Sounds() => new()
    {
        BgmDataSheet = new SoundInfo.BgmData
        {
            Param =
            [
                new() { id = 0, name = "曲0", path = "track0" },
                new() { id = 1, name = "曲1", path = "track1", funcIds = [] },
                new() { id = 2, name = "曲2", path = "track2", funcIds = [MusicKey, 99] },
                new() { id = 3, name = "曲3", path = "track3", funcIds = [] },
                new() { id = 4, name = "曲4", path = "track4", funcIds = [99, MusicKey] },
            ],
        },
        SeDataSheet = new SoundInfo.SeData { Param = Enumerable.Range(0, 16).Select(i => new SoundInfo.SeDataParam { id = i, path = "click" }).ToList() },
        AlarmSheet = new SoundInfo.Alarm { Param = AlarmIds.Select(i => new SoundInfo.AlarmParam { id = i, name = $"音{i}", path = $"Alarm/alarm{i}.wav" }).ToList() },
    };

    public SaveData Save => SaveSystem.Instance!.SaveData!;
    public AlarmSettings Settings => Save.AlarmSettings;
    public LoadSystem Load => LoadSystem.Instance!;
    public DialogSystem Dialogs => DialogSystem.Instance!;
    public string? MainScene => SceneSystem.Instance!.MainName;

    public AlarmSettingsScene Scene => EngineObject.FindObjectOfType<AlarmSettingsScene>()!;
    public AlarmPageController Controller => EngineObject.FindObjectOfType<AlarmPageController>()!;
    public T Page<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true).Single();

    /// <summary>Loads the screen by name and steps until it is shown and at rest.</summary>
    public void Open(string scene = AlarmSettingsScene.SceneName)
    {
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, scene);
        StepUntilIdle();
        Assert.Equal(scene, MainScene);
        Settle();
    }

    public void StepUntilIdle(int maxFrames = 600) =>
        Assert.True(Session.StepUntil(() => Load.CurrentState == LoadSystem.State.NONE && !Load.IsLoadingUI, maxFrames), "still loading");

    /// <summary>Steps until no page slides.</summary>
    public void Settle()
    {
        Assert.True(Session.StepUntil(() => !Controller.IsAnimation, 120), "a page is still sliding");
        Session.Step(2);
    }

    /// <summary>The one active object of that name under the object (its whole depth).</summary>
    public static GameObject Find(GameObject under, string name) =>
        under.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"no {name} under {under.Name}");

    public void Tap(GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, go.Name + " is not shown");
        Fingers.Tap(Session, go);
    }

    public void Tap(Component page, string name) => Tap(Find(page.GameObject, name));

    /// <summary>Taps and lets the page stack settle.</summary>
    public void TapAndSettle(Component page, string name)
    {
        Tap(page, name);
        Settle();
    }

    public void Back() => Fingers.Back(Session);

    public bool DialogShowing => Dialogs.IsShowing;

    /// <summary>The open dialog's text and buttons.</summary>
    public (string Text, string[] Buttons) Dialog()
    {
        Assert.True(Dialogs.IsShowing, "no dialog is open");
        var ui = Dialogs.CurrentDialog!;
        var buttons = ui.Buttons.Take(ui.LastButtonCount).Select(b => b.GetComponentInChildren<Text>()?.Value ?? "").ToArray();
        return (ui.textsUi[0]!.Value, buttons);
    }

    /// <summary>Lets the dialog open, then taps its button and steps until it has closed.</summary>
    public void Answer(int button)
    {
        Session.Step(20);
        Fingers.Tap(Session, Dialogs.CurrentDialog!.Buttons[button].GameObject);
        Session.Step(30);
    }

    /// <summary>Registered wake-up alarms (identifiers), from the last reset's calls.</summary>
    public List<int> RegisteredAlarmIds()
    {
        var calls = Host.Calls.Where(c => c.ClassName == AndroidAlarm.ClassName && (c.Method == "SetAlarm" || c.Method == "CancelAlarm")).ToList();
        int lastClear = calls.FindLastIndex(c => c.Method == "CancelAlarm" && Convert.ToInt32(c.Args[0]) == 0);
        return calls.Skip(lastClear + 1).Where(c => c.Method == "SetAlarm").Select(c => Convert.ToInt32(c.Args[5])).ToList();
    }

    /// <summary>The alarms registered by the last reset, in order.</summary>
    public List<int> RegisteredAlarmIdsAfterReset() => RegisteredAlarmIds().Order().ToList();

    public void Dispose()
    {
        Log.Dispose();
        Session.Dispose();
        Assets.StreamingAssetsPath = null!;
        folder.Dispose();
    }
}
