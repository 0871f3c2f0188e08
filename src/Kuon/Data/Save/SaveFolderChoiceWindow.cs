/*
 * Runs engine frames from inside the call, so the caller gets its answer as a plain return value.
 * Choose settles the cases where nothing can be shown; otherwise Run has Build make a temporary UI
 * tree and steps the engine. A button's listener sets a local of Run through the callback, which
 * ends the loop. The tree is destroyed before Run returns, even after an exception, and no state
 * is kept between calls.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Data.Save;

/// <summary>
/// The blocking choice among save folders, drawn in the app's window before the main loop starts: the title, the
/// description, one button per folder and a "don't ask again" box. Without a window the first entry is taken.
/// </summary>
public static class SaveFolderChoiceWindow
{
    public const string DontAskText = "今後表示しない";

    private static readonly Color Shade = new(1f, 0.97f, 0.95f);
    /// <summary>
    /// Also colours the "don't ask again" row, so that row blends into the panel.
    /// </summary>
    private static readonly Color Window = new(1f, 0.99f, 0.98f);
    private static readonly Color Ink = new(0.25f, 0.2f, 0.23f);
    private static readonly Color Accent = new(0.93f, 0.55f, 0.63f);

    /// <summary>Shows the choice and waits for it; 0 at once without a window.</summary>
    public static int Choose(string title, string description, string[] items, out bool dontAskAgain)
    {
        dontAskAgain = false;
        // With an empty list 0 names no entry, so the caller must check the index before using it.
        if (items.Length == 0) return 0;
        // Waiting here needs frames that can bring a click; without them the loop in Run would not
        // end by a choice.
        if (!EngineLoop.IsRunning || EngineLoop.Backend is HeadlessBackend)
        {
            // An entry may span several lines; they are joined so that it stays on one line in the
            // log.
            Debug.LogWarning(title + ": " + description + " -> " + items[0].Replace("\n", " "));
            return 0;
        }
        return Run(title, description, items, out dontAskAgain, null);
    }

    /// <summary>Runs frames until an entry is chosen or the window closes (then 0); <paramref name="eachFrame"/> lets tests act.</summary>
    internal static int Run(string title, string description, string[] items, out bool dontAskAgain, Action<GameObject>? eachFrame)
    {
        // -1 means no choice yet. Entry 0 is a real choice, so it cannot serve as the mark.
        int chosen = -1;
        var root = Build(title, description, items, i => chosen = i, out var dontAsk, out var ownEvents);
        try
        {
            while (chosen < 0 && !EngineLoop.QuitRequested)
            {
                eachFrame?.Invoke(root);
                EngineLoop.Step();
                // Keeps the wait from spinning a processor core; a headless run goes on without
                // the pause.
                if (EngineLoop.Backend is not HeadlessBackend) Thread.Sleep(10);
            }
            // Read while the toggle still exists. A tick counts only with a chosen entry: ticking
            // the box and then closing the window gives false.
            dontAskAgain = chosen >= 0 && dontAsk.IsOn;
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
            if (ownEvents != null) EngineObject.DestroyImmediate(ownEvents);
        }
        return Math.Max(chosen, 0);
    }

    /// <summary>
    /// Builds the tree without waiting. ownEvents is non-null only when an event system had to be
    /// made here, so Run destroys that one and leaves an existing one alone.
    /// </summary>
    private static GameObject Build(string title, string description, string[] items, Action<int> choose, out Toggle dontAsk, out GameObject? ownEvents)
    {
        ownEvents = null;
        if (EventSystem.Current == null)
        {
            ownEvents = new GameObject("SaveFolderChoiceEvents");
            ownEvents.AddComponent<EventSystem>();
        }
        var root = GameObject.CreateUI("SaveFolderChoice");
        root.AddComponent<Canvas>(c => c.SortingOrder = 2000);
        var shade = GameObject.CreateUI("Shade", root.Transform);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = Shade);

        var window = GameObject.CreateUI("Window", root.Transform);
        window.RectTransform!.SizeDelta = new Vector2(640, 900);
        window.AddComponent<Image>(i => i.Color = Window);
        window.AddComponent<VerticalLayoutGroup>(v =>
        {
            // The side padding leaves 640 - 40 - 40 = 560 units for each row.
            v.Padding = new RectOffset(40, 40, 48, 40);
            v.Spacing = 24;
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            // Rows keep their preferred heights (150 for a button, 64 for the box) instead of
            // sharing spare space.
            v.ChildForceExpandHeight = false;
        });
        // Fits the height to the rows, so the 900 set above is only a starting value.
        window.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);

        Label(window.Transform, "Title", title, 36, Accent);
        Label(window.Transform, "Description", description, 28, Ink);
        for (int i = 0; i < items.Length; i++)
        {
            // A copy for each pass, because the lambdas would share i. With two entries, every
            // click would otherwise report 2, the value of i after the loop.
            int index = i;
            var go = GameObject.CreateUI("Item" + i, window.Transform);
            go.AddComponent<Image>(img => img.Color = Accent);
            go.AddComponent<LayoutElement>(l => l.PreferredHeight = 150);
            go.AddComponent<Button>().OnClick.AddListener(() => choose(index));
            var label = GameObject.CreateUI("Text", go.Transform);
            label.RectTransform!.Stretch();
            label.AddComponent<Text>(t => { t.Value = items[index]; t.FontSize = 28; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        }

        var box = GameObject.CreateUI("DontAsk", window.Transform);
        box.AddComponent<LayoutElement>(l => l.PreferredHeight = 64);
        var mark = GameObject.CreateUI("Mark", box.Transform);
        mark.RectTransform!.SizeDelta = new Vector2(48, 48);
        mark.RectTransform.AnchoredPosition = new Vector2(-240, 0);
        mark.AddComponent<Image>(i => i.Color = Ink);
        var check = GameObject.CreateUI("Check", mark.Transform);
        check.RectTransform!.SizeDelta = new Vector2(32, 32);
        var checkImage = check.AddComponent<Image>(i => i.Color = Accent);
        box.AddComponent<Image>(i => i.Color = Window);
        // The toggle shows the inner square only while it is on; the dark mark around it stays
        // visible.
        dontAsk = box.AddComponent<Toggle>(t => t.Graphic = checkImage);
        dontAsk.SetIsOnWithoutNotify(false);
        var text = GameObject.CreateUI("Text", box.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = DontAskText; t.FontSize = 28; t.Alignment = TextAnchor.MiddleCenter; t.Color = Ink; });
        return root;
    }

    /// <summary>
    /// Sets no size of its own: the window's layout group places and sizes the text.
    /// </summary>
    private static void Label(Transform parent, string name, string value, float size, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
    }
}
