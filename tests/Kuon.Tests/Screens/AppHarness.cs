using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Content;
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

namespace Kuon.Tests.Screens;

/// <summary>
/// The whole app headless around one screen: the real systems object with a temporary data folder and a clock
/// the test holds, plug-in calls recorded, the screen (registered by <c>register</c>) loaded by name through the
/// scene switch and driven by pointer and key input. "Game" and "Tutorial" are empty stand-ins.
/// </summary>
internal class AppHarness : IDisposable
{
    public const string Game = "Game";
    public const string Tutorial = "Tutorial";

    /// <summary>An empty screen: only its name matters here.</summary>
    public sealed class Stub : SceneBase { }

    private readonly TempDataFolder folder = new();
    public string SceneName { get; }
    public HeadlessSession Session { get; }
    public RecordingPluginHost Host { get; }
    public LogCapture Log { get; } = new();
    public GameObject Systems { get; }
    public string Root => folder.Root;
    public string DataRoot => folder.DataRoot;

    /// <param name="scene">The screen's scene name.</param>
    /// <param name="register">Registers the screen's scene (and what it needs) with the engine.</param>
    /// <param name="setup">Edits the fresh saved data before the screen opens.</param>
    /// <param name="keys">Function keys the inventory holds.</param>
    /// <param name="tips">Whether the once-only tips are still to be shown (they are marked seen otherwise).</param>
    /// <param name="desktop">Whether plug-in calls reach the desktop's own objects (else they are only recorded).</param>
    /// <param name="prepare">Runs before the systems object is made (content, assets, tables).</param>
    public AppHarness(string scene, Action register, Action<SaveData>? setup = null, bool tutorial = false, int[]? keys = null, bool tips = false,
        DateTime? now = null, Action<AppHarness>? prepare = null, int width = 720, int height = 1280, bool desktop = false)
    {
        SceneName = scene;
        Session = new HeadlessSession(now ?? new DateTime(2026, 12, 28, 12, 0, 0), width, height);
        Session.Clock.FollowFrames = false;
        // the desktop's own plug-in objects (gallery, share, pop-ups) behind the recording, or nothing behind it
        if (desktop) DesktopPlugins.Register();
        Host = desktop ? new RecordingPluginHost(Plugins.Default) : new RecordingPluginHost();
        prepare?.Invoke(this);
        Directory.CreateDirectory(Path.Combine(folder.Root, "home"));
        DesktopEnvironment.Current = new DesktopEnvironment { Home = Path.Combine(folder.Root, "home"), DataDir = folder.DataRoot };
        Plugins.Host = Host;
        SystemObject.Register();
        register();
        foreach (var name in new[] { Game, Tutorial })
            if (!EngineLoop.World.Scenes.IsRegistered(name)) EngineLoop.World.Scenes.Register(name, _ => new GameObject(name).AddComponent<Stub>());
        Systems = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(Systems);
        Save.TutorialState = (int)(tutorial ? TutorialSystem.TutoState.Alarm : TutorialSystem.TutoState.End);
        if (!tips) foreach (var tip in Enum.GetValues<TutoEx>()) Save.PlayedTutorialEx.Add((int)tip);
        foreach (var key in keys ?? []) Save.ProductData.AddItemUnlockKey(Kind.Function, key);
        setup?.Invoke(Save);
        Session.Step();
    }

    public SaveData Save => SaveSystem.Instance!.SaveData!;
    public LoadSystem Load => LoadSystem.Instance!;
    public DialogSystem Dialogs => DialogSystem.Instance!;
    public string? MainScene => SceneSystem.Instance!.MainName;

    public T Page<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true).Single();

    /// <summary>Loads the screen by name and steps until it is shown and at rest.</summary>
    public void Open() => Open(SceneName);

    public void Open(string scene)
    {
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, scene);
        StepUntilIdle();
        Assert.Equal(scene, MainScene);
        Settle();
    }

    public void StepUntilIdle(int maxFrames = 600) =>
        Assert.True(Session.StepUntil(() => Load.CurrentState == LoadSystem.State.NONE && !Load.IsLoadingUI, maxFrames), "still loading");

    /// <summary>Steps until the screen is at rest.</summary>
    public virtual void Settle() => Session.Step(2);

    /// <summary>The one active object of that name under the object (its whole depth).</summary>
    public static GameObject Find(GameObject under, string name) =>
        under.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"no {name} under {under.Name}");

    public void Tap(GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, go.Name + " is not shown");
        Fingers.Tap(Session, go);
    }

    public void Tap(Component page, string name) => Tap(Find(page.GameObject, name));

    /// <summary>Taps and lets the screen settle.</summary>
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

    /// <summary>The open dialog's second text (the content of a title-and-content dialog).</summary>
    public string DialogContent() => Dialogs.CurrentDialog!.textsUi[1]?.Value ?? "";

    /// <summary>Lets the dialog open, then taps its button and steps until it has closed.</summary>
    public void Answer(int button)
    {
        Session.Step(20);
        Fingers.Tap(Session, Dialogs.CurrentDialog!.Buttons[button].GameObject);
        Session.Step(30);
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        Session.Dispose();
        Assets.StreamingAssetsPath = null!;
        folder.Dispose();
    }
}
