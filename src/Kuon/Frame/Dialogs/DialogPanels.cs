using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Dialogs;

/// <summary>
/// Builds the dialog panels in code: a dimmed full-screen shade that catches touches, a window that
/// grows with its texts, and a row of buttons. Used by the dialog service for its six layouts and by
/// scenes that drive a panel or a <see cref="Dialog"/> themselves.
/// </summary>
public static class DialogPanels
{
    public const int SortingOrder = 500;
    public const float WindowWidth = 620;
    public const float ButtonHeight = 88;
    /// <summary>Space between the window's edges and its contents at the sides.</summary>
    public const int WindowPadding = 44;

    // the title, text and tips read at 4.5:1 or more on the window, the button's white label on the button
    public static readonly Color WindowColor = new(1f, 0.985f, 0.975f);
    public static readonly Color TitleColor = new(0.66f, 0.22f, 0.36f);
    public static readonly Color TextColor = new(0.25f, 0.2f, 0.23f);
    public static readonly Color TipsColor = new(0.42f, 0.38f, 0.4f);
    public static readonly Color ButtonColor = new(0.72f, 0.25f, 0.4f);
    public static readonly Color ButtonTextColor = Color.White;
    public static readonly Color ShadeColor = new(0.1f, 0.06f, 0.08f, 0.5f);

    /// <summary>A dialog button: a coloured rectangle with a centred label.</summary>
    public static readonly Prefab ButtonTemplate = new("DialogButton", parent =>
    {
        var go = GameObject.CreateUI("Button", parent);
        go.RectTransform!.SizeDelta = new Vector2(240, ButtonHeight);
        go.AddComponent<Image>(i => i.Color = ButtonColor);
        var button = go.AddComponent<Button>();
        go.AddComponent<LayoutElement>(l => { l.PreferredHeight = ButtonHeight; l.MinWidth = 160; });
        var label = GameObject.CreateUI("Text", go.Transform);
        label.RectTransform!.Stretch();
        var text = label.AddComponent<Text>(t => { t.FontSize = 30; t.Alignment = TextAnchor.MiddleCenter; t.Color = ButtonTextColor; });
        go.AddComponent<DialogButton>(d => { d.button = button; d.text = text; });
        return go;
    });

    /// <summary>The canvas the service's panels live on.</summary>
    public static GameObject BuildCanvas(Transform parent, string name = "Dialogs", int order = SortingOrder)
    {
        var go = GameObject.CreateUI(name, parent);
        go.AddComponent<Canvas>(c => c.SortingOrder = order);
        return go;
    }

    /// <summary>The six panels of the service, indexed by layout.</summary>
    public static DialogUI?[] BuildServicePanels(Transform parent)
    {
        var canvas = BuildCanvas(parent);
        var panels = new DialogUI?[6];
        panels[(int)DialogSystem.Layout.Title] = BuildPanel<DialogUI>(canvas.Transform, "Title", [SlotKind.Message]);
        panels[(int)DialogSystem.Layout.TitleContent] = BuildPanel<DialogUI>(canvas.Transform, "TitleContent", [SlotKind.Title, SlotKind.Content]);
        panels[(int)DialogSystem.Layout.TitleContentTips] = BuildPanel<DialogUI>(canvas.Transform, "TitleContentTips", [SlotKind.Title, SlotKind.Content, SlotKind.Tips]);
        panels[(int)DialogSystem.Layout.SNS] = SharePanels.Sns(canvas.Transform);
        panels[(int)DialogSystem.Layout.ScreenShot] = SharePanels.ScreenShot<DialogUIScreenShot>(canvas.Transform, "ScreenShot");
        panels[(int)DialogSystem.Layout.ScreenShotSNS] = SharePanels.ScreenShot<DialogUIScreenShotSNS>(canvas.Transform, "ScreenShotSNS");
        return panels;
    }

    public enum SlotKind { Message, Title, Content, Tips }

    private static GameObject Window(Transform root, out RectTransform rt)
    {
        var shade = GameObject.CreateUI("Shade", root);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = ShadeColor);

        var window = GameObject.CreateUI("Window", root);
        rt = window.RectTransform!;
        rt.SizeDelta = new Vector2(WindowWidth, 400);
        window.AddComponent<Image>(i => i.Color = WindowColor);
        window.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Padding = new RectOffset(WindowPadding, WindowPadding, 52, 44);
            v.Spacing = 30;
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
            v.ChildAlignment = TextAnchor.UpperCenter;
        });
        window.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        return window;
    }

    private static Text Slot(Transform window, SlotKind kind)
    {
        var go = GameObject.CreateUI(kind.ToString(), window);
        return go.AddComponent<Text>(t =>
        {
            t.Alignment = TextAnchor.MiddleCenter;
            (t.FontSize, t.Color) = kind switch
            {
                SlotKind.Title => (36f, TitleColor),
                SlotKind.Tips => (24f, TipsColor),
                _ => (30f, TextColor),
            };
        });
    }

    private static Transform ButtonRow(Transform window)
    {
        var row = GameObject.CreateUI("Buttons", window);
        row.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 24;
            h.ChildControlWidth = h.ChildControlHeight = true;
            h.ChildForceExpandWidth = h.ChildForceExpandHeight = true;
        });
        row.AddComponent<LayoutElement>(l => l.MinHeight = ButtonHeight);
        return row.Transform;
    }

    /// <summary>
    /// A dialog panel under <paramref name="parent"/>: the component sits on an always-active host with its
    /// animator; the shown part is the child "Root", off until the panel opens.
    /// </summary>
    public static T BuildPanel<T>(Transform parent, string name, SlotKind[] slots, Action<T>? init = null) where T : DialogUI, new()
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        try
        {
            var host = Skeleton(parent, name, out var root, out var window, out var windowRect);
            var texts = slots.Select(k => Slot(window.Transform, k)).ToArray();
            var row = ButtonRow(window.Transform);
            root.SetActive(false);
            var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root"));
            return host.AddComponent<T>(d =>
            {
                d.buttonTemplate = ButtonTemplate;
                d.buttonParent = row;
                d.uiParent = root;
                d.textsUi = texts;
                d.animator = animator;
                d.layout = windowRect;
                init?.Invoke(d);
            });
        }
        finally { world.EndBatch(); }
    }

    /// <summary>The always-active host, its shown part "Root" with a canvas group, and the window inside it.</summary>
    private static GameObject Skeleton(Transform parent, string name, out GameObject root, out GameObject window, out RectTransform windowRect)
    {
        var host = GameObject.CreateUI(name, parent);
        host.RectTransform!.Stretch();
        root = GameObject.CreateUI("Root", host.Transform);
        root.RectTransform!.Stretch();
        root.AddComponent<CanvasGroup>();
        window = Window(root.Transform, out windowRect);
        return host;
    }

    /// <summary>The light dialog widget with one text, for scenes that place it themselves.</summary>
    public static Dialog BuildDialog(Transform parent, string name = "Dialog")
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        try
        {
            var host = Skeleton(parent, name, out var root, out var window, out _);
            var text = Slot(window.Transform, SlotKind.Message);
            var row = ButtonRow(window.Transform);
            root.SetActive(false);
            var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root"));
            return host.AddComponent<Dialog>(d =>
            {
                d.buttonTemplate = ButtonTemplate;
                d.buttonParent = row;
                d.uiParent = root;
                d.text = text;
                d.animator = animator;
            });
        }
        finally { world.EndBatch(); }
    }
}
