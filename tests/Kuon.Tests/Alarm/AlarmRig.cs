using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Engine.Platform;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.TestSupport;

namespace Kuon.Tests.Alarm;

/// <summary>
/// The real systems object with the alarm scheduler on a headless engine: a clock the test moves, a
/// temporary data and home folder, the tutorial passed, and plug-in calls going to a recording host
/// (or, for the desktop flows, to the desktop's own plug-in objects). Scenes named by the test can be opened.
/// </summary>
public sealed class AlarmRig : IDisposable
{
    public const string AlarmSettingsScene = "AlarmSettings";

    /// <summary>An empty screen: only its name matters to the scheduler.</summary>
    public sealed class Screen : SceneBase { }

    private readonly TempDataFolder folder = new();
    public HeadlessSession Session { get; }
    public RecordingPluginHost Host { get; }
    public LogCapture Log { get; } = new();
    public GameObject Systems { get; }
    public string Root => folder.Root;
    public string DataDir => folder.DataRoot;
    public string Home => Path.Combine(folder.Root, "home");

    public AlarmRig(DateTime now, Action<AlarmSettings>? setup = null, bool desktop = false, Func<AlarmRig, DesktopEnvironment>? env = null, bool start = true)
    {
        Session = new HeadlessSession(now);
        Session.Clock.FollowFrames = false;
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(DataDir);
        DesktopEnvironment.Current = env?.Invoke(this) ?? new DesktopEnvironment { Home = Home, DataDir = DataDir };
        if (desktop)
        {
            DesktopPlugins.Register();
            Host = new RecordingPluginHost(Plugins.Default);
        }
        else Host = new RecordingPluginHost();
        Plugins.Host = Host;
        SystemObject.Register();
        foreach (var name in new[] { "Game", AlarmSettingsScene, "Launch", "Other" })
            EngineLoop.World.Scenes.Register(name, _ => new GameObject(name).AddComponent<Screen>());
        Systems = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(Systems);
        Save.TutorialState = (int)TutorialSystem.TutoState.End;
        setup?.Invoke(Settings);
        if (start) Session.Step();
    }

    public AlarmSystem Alarms => AlarmSystem.Instance!;
    public SaveData Save => SaveSystem.Instance!.SaveData!;
    public AlarmSettings Settings => Save.AlarmSettings;
    public UserData User => Save.UserData;
    public LoadSystem Load => LoadSystem.Instance!;

    public DateTime Now
    {
        get => Session.Clock.Now;
        set => Session.Clock.Now = value;
    }

    /// <summary>Moves the clock and runs one frame.</summary>
    public void At(DateTime time)
    {
        Now = time;
        Session.Step();
    }

    /// <summary>Switches to the scene and steps until its load has ended and the overlay is gone.</summary>
    public void Open(string scene)
    {
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, scene);
        StepUntilIdle();
        Assert.Equal(scene, SceneSystem.Instance.MainName);
    }

    public void StepUntilIdle(int maxFrames = 600) =>
        Assert.True(Session.StepUntil(() => Load.CurrentState == LoadSystem.State.NONE && !Load.IsLoadingUI, maxFrames), "still loading");

    public bool DialogShowing => Alarms.IsShowing;

    /// <summary>The alarm dialog's one text.</summary>
    public string DialogText => Alarms.dialog!.textsUi[0]!.Value;

    /// <summary>Lets the dialog open, then taps its button.</summary>
    public void PressOk()
    {
        Session.Step(20);
        Fingers.Tap(Session, Alarms.dialog!.Buttons[0].GameObject);
    }

    /// <summary>The calls made to the alarm plug-in and the notification plug-in, readable, in order.</summary>
    public List<string> PlatformCalls() => Host.Calls
        .Where(c => c.Kind == PluginCallKind.Call && (c.ClassName == AndroidAlarm.ClassName || c.ClassName == AndroidNotificator.ClassName) && c.Method != "Initialize")
        .Select(c => c.ToString().Replace(c.ClassName == AndroidAlarm.ClassName ? "jp.tovarindo.velmoruo.alarm.Alarm." : "jp.tovarindo.velmoruo.notification.Notification.", ""))
        .ToList();

    /// <summary>The calls that register something (cancellations left out).</summary>
    public List<string> Registered() => PlatformCalls().Where(l => !l.StartsWith("Cancel", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Log.Dispose();
        Session.Dispose();
        folder.Dispose();
    }
}
