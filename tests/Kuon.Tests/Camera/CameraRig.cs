using Kuon.Camera;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Webcam;
using Kuon.Home;
using Kuon.Tests.Alarm;
using Kuon.TestSupport;
using Kuon.TestSupport.Drawing;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Camera;

/// <summary>
/// The camera screen opened through the scene switch on the real systems object, with the sample content (Kuon,
/// her camera animator, the timer voices), a 540 × 960 screen, cameras the test scripts and pop-ups recorded.
/// The album and the pictures folder are inside the rig's own temporary folders.
/// </summary>
public sealed class CameraRig : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 3, 9, 5, 7, 12);

    private readonly Func<PermissionState> permission = BG.Permission;
    private readonly Func<IReadOnlyList<CameraSource>> cameras = BG.Cameras;
    private readonly Action<string, string> popup = BG.Popup;
    public AlarmRig App { get; }
    public List<(string Title, string Message)> Popups { get; } = new();
    public List<CameraSource> Cameras { get; }
    public ScriptedCamera Back { get; } = new("back", front: false, angle: 90);
    public ScriptedCamera Front { get; } = new("front", front: true, angle: 270);

    /// <param name="render">draws the frames a photo is read from (on the CPU) instead of giving black ones</param>
    public CameraRig(Action<SaveData>? setup = null, IEnumerable<CameraSource>? cameras = null, DateTime? now = null, bool render = false,
        bool open = true, bool desktop = true, bool tips = false)
    {
        App = new AlarmRig(now ?? Start, desktop: desktop, start: false);
        App.Session.Backend.ScreenWidth = 540;
        App.Session.Backend.ScreenHeight = 960;
        if (render) App.Session.Backend.FrameRenderer = (c, w, h) => ReferenceRenderer.Render(c, w, h);
        Cameras = cameras?.ToList() ?? [Back, Front];
        BG.Cameras = () => Cameras;
        BG.Popup = (t, m) => Popups.Add((t, m));
        BG.Permission = () => PermissionState.Granted;
        CameraModeSceneBuilder.Register();
        EngineLoop.World.Scenes.Register(CameraModeScene.AlbumSceneName, _ => new GameObject("Album").AddComponent<AlarmRig.Screen>());
        if (!tips) foreach (var tip in Enum.GetValues<TutoEx>()) Save.PlayedTutorialEx.Add((int)tip);
        Save.CharacterData.RelationLevel = 3;
        Save.CharacterData.NowRelationLevel = 3;
        setup?.Invoke(Save);
        App.Session.Step();
        if (open) Open();
    }

    public SaveData Save => App.Save;

    public void Open()
    {
        App.Open(CameraModeScene.SceneName);
        App.Session.Step(3);
    }

    public CameraModeScene Scene => (CameraModeScene)SceneSystem.Instance!.MainScene!;
    public CameraModeBG Background => Scene.cameraModeBG!;
    public CameraModeCharacter Character => Scene.character!;
    public DialogSystem Dialogs => DialogSystem.Instance!;

    public void Step(int frames = 1) => App.Session.Step(frames);

    /// <summary>Runs frames of app time, the clock following.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            App.Session.Clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
            App.Session.Step();
        }
    }

    public void Tap(GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, go.Name + " is not shown");
        Fingers.Tap(App.Session, go);
    }

    public GameObject Find(string name) =>
        Scene.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException("no " + name);

    /// <summary>The open dialog's texts (the slots shown).</summary>
    public string[] DialogTexts()
    {
        Assert.True(Dialogs.IsShowing, "no dialog is open");
        return Dialogs.CurrentDialog!.textsUi.Where(t => t != null && t.GameObject.ActiveSelf).Select(t => t!.Value).ToArray();
    }

    public DialogSystem.Layout? DialogLayout =>
        Dialogs.CurrentDialog is { } d ? (DialogSystem.Layout)Array.IndexOf(Dialogs.dialogs, d) : null;

    /// <summary>Lets the dialog open, taps its button and lets it close.</summary>
    public void Answer(int button = 0)
    {
        Step(20);
        Fingers.Tap(App.Session, Dialogs.CurrentDialog!.Buttons[button].GameObject);
        Step(30);
    }

    /// <summary>Shutter with no timer, then the frames until the photo is on show.</summary>
    public void TakePhoto()
    {
        Scene.OnShutter();
        Assert.True(App.Session.StepUntil(() => Scene.IsConfirming, 30), "no photo was taken");
    }

    public void Dispose()
    {
        BG.Permission = permission;
        BG.Cameras = cameras;
        BG.Popup = popup;
        App.Dispose();
    }
}
