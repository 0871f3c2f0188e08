using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Services;

namespace Kuon.Frame.ProcessModes;

/// <summary>
/// The display off: the overlay fades to black, then the backlight goes off, the scene and the resident
/// interface stop drawing (only the black background is left, and the window is no longer drawn) and the
/// app runs at 3 frames per second.
/// Leaving stops a fade still running, so a display never switched off is simply switched on again.
/// </summary>
public sealed class ProcessModeNoDisplay : IFsmData
{
    public const float Duration = 0.5f;
    public const int TargetFrameRate = 3;

    private Tween? tweener;
    private CanvasCamera? mainCamera;
    private readonly Func<CanvasCamera> currentMainCamera;
    private readonly CanvasCamera systemCamera;
    private readonly CanvasCamera bgCamera;
    private readonly Image overlay;

    public ProcessModeNoDisplay(Func<CanvasCamera> currentMainCamera, CanvasCamera systemCamera, CanvasCamera bgCamera, Image overlay)
    {
        this.currentMainCamera = currentMainCamera;
        this.systemCamera = systemCamera;
        this.bgCamera = bgCamera;
        this.overlay = overlay;
    }

    /// <summary>True once the fade has ended and the display is off.</summary>
    public bool IsDisplayOff { get; private set; }

    public Action? FsmEnter => Enter;
    public Action? FsmUpdate => Update;
    public Action? FsmExit => Exit;

    private void Enter()
    {
        tweener?.Kill();
        overlay.RaycastTarget = true; // the dark screen takes the touches meant for what it covers
        tweener = Tweens.Fade(overlay, 1, Duration).SetEase(Ease.Linear).SetUnscaled().OnComplete(DisplayOff);
    }

    private void DisplayOff()
    {
        tweener = null;
        BacklightSystem.Instance.SetBacklight(false);
        mainCamera = currentMainCamera();
        mainCamera.SetEnabled(false);
        systemCamera.SetEnabled(false);
        bgCamera.SetEnabled(true);
        IsDisplayOff = true;
        Time.TargetFrameRate = TargetFrameRate;
    }

    // A black frame still costs the renderer, so once the black background has been drawn the dark window
    // is not drawn again until the display comes back.
    private void Update()
    {
        if (IsDisplayOff && !EngineLoop.Backend.PresentPaused) EngineLoop.Backend.PresentPaused = true;
    }

    private void Exit()
    {
        tweener?.Kill();
        EngineLoop.Backend.PresentPaused = false;
        tweener = Tweens.Fade(overlay, 0, Duration).SetEase(Ease.Linear).SetUnscaled()
            .OnComplete(() => { tweener = null; overlay.RaycastTarget = false; });
        BacklightSystem.Instance.SetBacklight(true);
        mainCamera?.SetEnabled(true);
        mainCamera = null;
        systemCamera.SetEnabled(true);
        bgCamera.SetEnabled(false);
        IsDisplayOff = false;
    }
}
