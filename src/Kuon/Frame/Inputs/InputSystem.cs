using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;

namespace Kuon.Frame.Inputs;

/// <summary>
/// Decides when the user's input counts: per owner, whether the back key went down this frame and may
/// be taken by it given what covers the screen (loading overlay L, dialog D, alarm dialog A, tutorial
/// dialog T, rewarded ad R); whether an element is the topmost thing at its place; and all interface
/// input on or off. Each owner ignores only its own layer.
/// </summary>
public sealed class InputSystem : SingletonMono<InputSystem>
{
    public EventSystem? eventSystem;
    public InputModule? inputModule;

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        // the module first, so the dispatcher takes it instead of the standard one
        inputModule ??= GetComponent<InputModule>() ?? GameObject.AddComponent<InputModule>();
        eventSystem ??= GetComponent<EventSystem>() ?? GameObject.AddComponent<EventSystem>();
    }

    private static bool L => LoadSystem.Instance is { } l && l.IsLoadingUI;
    private static bool D => DialogSystem.Instance is { } d && d.IsShowing;
    private static bool A => InputGate.Ask(InputGate.AlarmDialogShowing);
    private static bool T => InputGate.Ask(InputGate.TutorialDialogPlaying);
    private static bool R => InputGate.Ask(InputGate.RewardedAdShowing);
    private static bool BackKey => Input.GetBackKeyDown();

    public static bool CanInput() => !(L || D || A || T || R);
    public static bool GetEscapeDown() => CanInput() && BackKey;
    public static bool GetEscapeDownFromDialog() => !(L || A || T || R) && BackKey;
    public static bool GetEscapeDownFromAlarm() => !(L || D || T || R) && BackKey;
    public static bool GetEscapeDownFromTutorial() => !(L || D || A || R) && BackKey;
    public static bool GetEscapeDownFromLicense() => !(D || A || T || R) && BackKey;

    /// <summary>The dispatcher: the service's, or the scene's current one.</summary>
    public static EventSystem? EventSystem => Instance?.eventSystem ?? Kuon.Engine.UI.EventSystem.Current;

    public static bool GuiMultiTouch
    {
        get => Instance?.inputModule?.guiMultiTouch ?? false;
        set { if (Instance?.inputModule is { } m) m.guiMultiTouch = value; }
    }

    /// <summary>Switches all interface input on or off.</summary>
    public static void SetEnable(bool enable)
    {
        if (Instance?.eventSystem is { } es) es.Enabled = enable;
    }

    public static void AddDuplicateObj(GameObject? obj)
    {
        if (obj == null) return;
        Instance?.inputModule?.duplicateObj.Add(obj);
    }

    public static void RemoveDuplicateObj(GameObject? obj)
    {
        if (obj == null) return;
        Instance?.inputModule?.duplicateObj.Remove(obj);
    }

    public static bool RaycastTarget(GameObject target) => RaycastTarget(target, Vector3.Zero);

    /// <summary>
    /// Whether the target is the first hit at its world position plus <paramref name="offset"/>. Interface
    /// objects are projected through their canvas; scene objects would need a camera, which this app does
    /// not have, so for them it is false.
    /// </summary>
    public static bool RaycastTarget(GameObject target, Vector3 offset)
    {
        var es = EventSystem;
        if (es == null || target == null) return false;
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        var screen = RectTransformUtility.WorldToScreenPoint(canvas, target.Transform.Position + offset);
        return ReferenceEquals(es.TopmostAt(screen), target);
    }

    /// <summary>Whether the graphic's object is the first hit at the centre of the graphic's rectangle.</summary>
    public static bool RaycastTarget(Graphic graphic)
    {
        var es = EventSystem;
        if (es == null || graphic == null || graphic.RectTransform is not { } rt) return false;
        var centre = RectTransformUtility.ScreenCenter(rt);
        if (centre == null) return false;
        return ReferenceEquals(es.TopmostAt(centre.Value), graphic.GameObject);
    }
}
