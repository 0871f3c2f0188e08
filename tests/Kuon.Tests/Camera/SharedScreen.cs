using Kuon.Camera;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kind = Kuon.Tests.Camera.ShareScreenKind;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Tests.AlarmScreens;
using Kuon.Tests.Diet;
using Kuon.Tests.KitchenTimer;
using Kuon.TestSupport;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Tests.Camera;

/// <summary>
/// One of the everyday screens with a share button, opened through its own rig on the real systems object: the
/// diet screen (a record two days running, her goal reached), its graph, the kitchen timer, the sleep graph (one
/// night). The capture frame's state is noted: which of the controller's objects were shown when it was read.
/// </summary>
internal sealed class SharedScreen : IDisposable
{
    /// <summary>Wednesday 15 May 2024, noon.</summary>
    public static readonly DateTime Noon = new(2024, 5, 15, 12, 0, 0);

    private readonly IDisposable rig;
    public HeadlessSession Session { get; }
    public Kind Screen { get; }
    /// <summary>For each object hidden or shown by the controller: whether it was shown in the frame read for the screenshot.</summary>
    public Dictionary<GameObject, bool> InCapture { get; } = new();

    public SharedScreen(Kind kind, DateTime? now = null)
    {
        Screen = kind;
        var at = now ?? Noon;
        switch (kind)
        {
            case Kind.Diet or Kind.DietGraph:
                var diet = new DietRig(d =>
                {
                    d.WeightReco.SetOrAdd(2024, 5, 13, 55.0f);
                    d.WeightReco.SetOrAdd(2024, 5, 14, 53.0f);
                    d.HeightReco.SetOrAdd(2024, 4, 1, 170f);
                    d.WeightGoal = 54;
                }, now: at);
                rig = diet;
                Session = diet.App.Session;
                Session.Step(30);
                if (kind == Kind.DietGraph)
                {
                    diet.Tap(diet.Main, "GraphButton");
                    diet.Settle();
                }
                break;
            case Kind.KitchenTimer:
                var timer = new ScreenRig(now: at);
                rig = timer;
                Session = timer.Alarm.Session;
                break;
            default:
                var sleep = SleepGraphTests.WithNights(at, 8, SleepGraphTests.Night(at, 420));
                rig = sleep;
                Session = sleep.Session;
                SleepGraphTests.OpenGraph(sleep);
                break;
        }
        Session.Step(30);
        var button = Button;
        Share = EngineObject.FindObjectsOfType<ShareController>().Single(c => c.hideObjects.Contains(button));
        Session.Backend.FrameRenderer = Note;
    }

    // no pixels: the backend fills a black frame, and the drawing itself is read from its commands
    private Kuon.Engine.Content.Texture2D Note(DrawCommand[] commands, int width, int height)
    {
        // only the screen's own frame, not a picture drawn off screen
        if (width != Session.Backend.ScreenWidth || height != Session.Backend.ScreenHeight) return null!;
        var share = Share;
        foreach (var go in share.hideObjects.Concat(share.showObjects)) InCapture[go] = go.ActiveInHierarchy;
        return null!;
    }

    public static SaveData Save => SaveSystem.Instance!.SaveData!;
    public static DialogSystem Dialogs => DialogSystem.Instance!;
    public int Tickets => Save.ItemData.GetItemCount(ItemId.Ticket);

    /// <summary>The share button on show.</summary>
    public GameObject Button => EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "ShareButton" && b.GameObject.ActiveInHierarchy).GameObject;

    /// <summary>The controller behind the screen's share button.</summary>
    public ShareController Share { get; }

    /// <summary>The text drawn in the frame the screenshot was read from.</summary>
    public string CapturedText() => string.Concat(Session.Backend.ReadFrameCommands
        .Where(c => c.Kind == DrawKind.Glyph && c.Color.A > 0).Select(c => char.ConvertFromUtf32(c.Codepoint)));

    /// <summary>Taps the share button and steps until the screenshot dialog is up.</summary>
    public void Capture()
    {
        Fingers.Tap(Session, Button);
        Assert.True(Session.StepUntil(() => Dialogs.IsShowing, 120), "no screenshot dialog");
        Session.Step(20);
    }

    public void Answer(int button)
    {
        Session.Step(20);
        Fingers.Tap(Session, Dialogs.CurrentDialog!.Buttons[button].GameObject);
        Session.Step(30);
    }

    /// <summary>A share completed from the screenshot dialog, then "保存しない"; the reward notice closed if it came.</summary>
    public int ShareAndClose()
    {
        var share = Share;
        int before = Tickets;
        Capture();
        Dialogs.WasShared = true;
        Answer(1);
        if (share.shareRewardDialog!.dialogObject!.ActiveInHierarchy)
        {
            Fingers.Tap(Session, share.shareRewardDialog.Transform.FindDeep("Button")!.GameObject);
            Session.Step(30);
        }
        Assert.False(share.isBusy);
        return Tickets - before;
    }

    public void Dispose() => rig.Dispose();
}
