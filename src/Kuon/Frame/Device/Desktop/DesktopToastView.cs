/*
 * Takes waiting messages from DesktopToasts and shows each for a fixed time, fading it in and out.
 * Awake builds the canvas, panel and label once and hides the panel; Update then either takes the
 * next toast or advances the current one. Begin fills and sizes the panel for each toast, and
 * Current being null is what lets Update take another.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Device.Desktop;

/// <summary>Draws the waiting toasts one at a time near the bottom of the screen, above every screen.</summary>
public sealed class DesktopToastView : Component
{
    public const float ShowSeconds = 3.5f;
    private const float Fade = 0.25f;
    private const float Width = 640;
    private const float Padding = 24;
    private const float FontSize = 28;

    private GameObject? panel;
    private Image? background;
    private Text? label;
    private float shownFor;

    /// <summary>The toast on screen now, or null.</summary>
    public DesktopToast? Current { get; private set; }

    private GameObject? root;

    // the canvas is an object of its own, kept across scenes, and goes with this component
    protected internal override void Awake()
    {
        root = GameObject.CreateUI("ToastCanvas");
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>(c => c.SortingOrder = 1100);
        var rt = root.RectTransform!;
        rt.Pivot = Vector2.Zero;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = canvas.ReferenceSize;

        panel = GameObject.CreateUI("Toast", root.Transform);
        var prt = panel.RectTransform!;
        prt.AnchorMin = prt.AnchorMax = new Vector2(0.5f, 0);
        // With anchor and pivot at the bottom centre, a taller panel grows upward and its lower
        // edge stays 140 above the screen's.
        prt.Pivot = new Vector2(0.5f, 0);
        prt.AnchoredPosition = new Vector2(0, 140);
        prt.SizeDelta = new Vector2(Width, 100);
        // It starts transparent because Update sets the alpha, and it is no raycast target, so it
        // does not catch touches meant for the screen below.
        background = panel.AddComponent<Image>(i => { i.Color = new Color(0.1f, 0.09f, 0.12f, 0); i.RaycastTarget = false; });

        var textObject = GameObject.CreateUI("Text", panel.Transform);
        var trt = textObject.RectTransform!;
        trt.Stretch();
        trt.OffsetMin = new Vector2(Padding, Padding);
        trt.OffsetMax = new Vector2(-Padding, -Padding);
        label = textObject.AddComponent<Text>(t =>
        {
            t.FontSize = FontSize;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = new Color(1, 1, 1, 0);
        });
        panel.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (root != null && !root.IsDestroyed) Destroy(root);
        root = null;
    }

    protected internal override void Update()
    {
        if (Current == null)
        {
            if (!DesktopToasts.TryTake(out var next)) return;
            Begin(next);
        }
        // Unscaled time keeps the toast running out even when game time is slowed or stopped.
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= ShowSeconds)
        {
            // The next waiting toast is taken in the following Update, not in this one.
            Current = null;
            panel?.SetActive(false);
            return;
        }
        // The smaller ramp wins: at 0.125 s and at 3.375 s alpha is 0.5, and between 0.25 s and
        // 3.25 s it is 1.
        float alpha = MathF.Min(1, MathF.Min(shownFor / Fade, (ShowSeconds - shownFor) / Fade));
        if (background != null) background.Color = background.Color with { A = 0.85f * alpha };
        if (label != null) label.Color = label.Color with { A = alpha };
    }

    private void Begin(DesktopToast toast)
    {
        Current = toast;
        shownFor = 0;
        if (panel == null || label == null) return;
        // An empty title or message leaves no blank line behind.
        label.Value = toast.Title.Length == 0 ? toast.Message
            : toast.Message.Length == 0 ? toast.Title
            : toast.Title + "\n" + toast.Message;
        // Lines are counted after wrapping at 592, the width inside the padding; one line gives a
        // height of 84.4, two give 120.8.
        int lines = Math.Max(1, label.Layout(Width - 2 * Padding).Count);
        panel.RectTransform!.SizeDelta = new Vector2(Width, lines * FontSize * 1.3f + 2 * Padding);
        panel.SetActive(true);
    }
}
