using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Services;

namespace Kuon.Frame.ProcessModes;

/// <summary>
/// How hard the app works: <see cref="Mode.Normal"/> at the display's rate, <see cref="Mode.Low"/> at 30
/// frames per second, <see cref="Mode.NoDisplay"/> black and at 3. Each mode is a state of a state machine
/// that this service steps once a frame, so a requested change takes effect in its next frame.
/// </summary>
public sealed class ProcessModeSystem : SingletonMono<ProcessModeSystem>
{
    public enum Mode { Normal = 0, NoDisplay = 1, Low = 2 }

    public const int OverlaySortingOrder = 32000;
    public const int BackgroundSortingOrder = -32000;

    private readonly Fsm<Mode> fsm = new();
    /// <summary>The resident interface: every canvas of the systems object but the black background.</summary>
    public CanvasCamera? systemCamera;
    /// <summary>Draws only the black background.</summary>
    public CanvasCamera? bgCamera;
    /// <summary>Full-screen black, transparent outside <see cref="Mode.NoDisplay"/>.</summary>
    public Image? overlay;
    private ProcessModeNoDisplay? noDisplay;

    public Mode NowMode => fsm.State;

    /// <summary>True once the no-display fade has ended and the screen is off.</summary>
    public bool IsDisplayOff => noDisplay?.IsDisplayOff ?? false;

    /// <summary>Builds the overlay and the black background on the systems object and the service on it.</summary>
    public static ProcessModeSystem AddTo(GameObject systems)
    {
        var overlayCanvas = GameObject.CreateUI("ProcessModeOverlay", systems.Transform);
        overlayCanvas.AddComponent<Canvas>(c => c.SortingOrder = OverlaySortingOrder);
        var shade = GameObject.CreateUI("Overlay", overlayCanvas.Transform);
        shade.RectTransform!.Stretch();
        var overlay = shade.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0); i.RaycastTarget = false; });

        var bg = GameObject.CreateUI("ProcessModeBackground", systems.Transform);
        var bgCanvas = bg.AddComponent<Canvas>(c => c.SortingOrder = BackgroundSortingOrder);
        var fill = GameObject.CreateUI("Black", bg.Transform);
        fill.RectTransform!.Stretch();
        fill.AddComponent<Image>(i => i.Color = Color.Black);
        bgCanvas.Enabled = false;

        return systems.AddComponent<ProcessModeSystem>(p =>
        {
            p.overlay = overlay;
            p.systemCamera = new CanvasCamera(() => RootCanvases().Where(c => IsUnder(c, systems) && c != bgCanvas));
            p.bgCamera = new CanvasCamera(() => [bgCanvas]);
            p.bgCamera.SetEnabled(false);
        });
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        if (overlay == null || systemCamera == null || bgCamera == null)
        {
            Debug.LogError("The process modes have no overlay: they only set the frame rate");
            overlay ??= GameObject.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0); i.RaycastTarget = false; });
            systemCamera ??= new CanvasCamera(() => []);
            bgCamera ??= new CanvasCamera(() => []);
        }
        var systems = GameObject;
        noDisplay = new ProcessModeNoDisplay(
            () => new CanvasCamera(() => RootCanvases().Where(c => !IsUnder(c, systems))),
            systemCamera, bgCamera, overlay);
        fsm.NextState = Mode.Normal;
        fsm.Add(Mode.Normal, new ProcessModeNormal());
        fsm.Add(Mode.Low, new ProcessModeLow());
        fsm.Add(Mode.NoDisplay, noDisplay);
    }

    protected internal override void Update()
    {
        if (IsInstance) fsm.Update();
    }

    // a dark window must not outlive the service that can light it again
    protected internal override void OnDestroy()
    {
        if (IsInstance && EngineLoop.IsRunning) EngineLoop.Backend.PresentPaused = false;
        base.OnDestroy();
    }

    /// <summary>Asks for a mode from the next frame on; the last request of a frame wins.</summary>
    public void ChangeMode(Mode mode) => fsm.NextState = mode;

    /// <summary>The energy-saving option's mode: <see cref="Mode.Low"/> when it is on, else <see cref="Mode.Normal"/>.</summary>
    public void ChangeModeFromOption()
    {
        bool energySaving = Data.Save.SaveSystem.Instance?.SaveData?.OptionData.EnergySaving ?? false;
        ChangeMode(energySaving ? Mode.Low : Mode.Normal);
    }

    private static IEnumerable<Canvas> RootCanvases() => Canvas.Live.Where(c => c.IsRootCanvas);

    private static bool IsUnder(Component c, GameObject root)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }
}
