using System.Globalization;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Frame.Keyboard;

/// <summary>
/// The on-screen keyboard of a desktop window: an overlay over the screen with an entry box that takes what
/// the user types (an input method's text too) at its caret (arrow keys, Home, End), Enter for a new line when
/// it is multi-line, Backspace and Delete, Ctrl+V to paste, and a "done" button. Ctrl+Enter and Escape also end
/// the entry, and Escape goes no further, so it never reaches the screen's back key. Whoever opens it reads <see cref="Text"/> each frame and forgets it once it is
/// no longer <see cref="Status.Visible"/>.
/// </summary>
public sealed class ScreenKeyboard : Component
{
    public enum Status { Visible = 0, Done = 1, Canceled = 2 }

    public const string DoneLabel = "完了";
    /// <summary>Above the screens and their talk, under the dialogs.</summary>
    public const int SortingOrder = DialogPanels.SortingOrder - 10;
    public static readonly Vector2 BoxSize = new(660, 520);

    private InputField? entry;
    private GameObject? overlay;
    private Status status = Status.Visible;

    public Status CurrentStatus => status;
    public bool Active => status == Status.Visible && !IsDestroyed;
    public InputField? Field => entry;
    public Button? DoneButton { get; private set; }

    /// <summary>The text as typed so far; setting it replaces it (a longer text than the screen allows is cut this way).</summary>
    public string Text
    {
        get => entry?.Text ?? "";
        set { if (entry != null && entry.Text != value) entry.SetTextWithoutNotify(value); }
    }

    /// <summary>Opens the keyboard over the canvas of <paramref name="parent"/> with the text to edit.</summary>
    public static ScreenKeyboard Open(Transform parent, string text, bool multiLine, string placeholder)
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        ScreenKeyboard keyboard;
        try { keyboard = Build(parent, multiLine, placeholder); }
        finally { world.EndBatch(); }
        keyboard.Text = text;
        keyboard.entry?.ActivateInputField();
        return keyboard;
    }

    private static ScreenKeyboard Build(Transform parent, bool multiLine, string placeholder)
    {
        var root = GameObject.CreateUI("ScreenKeyboard", parent);
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        var shade = GameObject.CreateUI("Shade", root.Transform);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = DialogPanels.ShadeColor);

        var box = GameObject.CreateUI("Box", root.Transform);
        var brt = box.RectTransform!;
        brt.SizeDelta = BoxSize;
        brt.AnchoredPosition = new Vector2(0, 180);
        box.AddComponent<Image>(i => i.Color = DialogPanels.WindowColor);

        var entry = GameObject.CreateUI("Entry", box.Transform);
        var ert = entry.RectTransform!;
        ert.Stretch();
        ert.OffsetMin = new Vector2(24, 120);
        ert.OffsetMax = new Vector2(-24, -24);
        entry.AddComponent<Image>(i => i.Color = Color.White);
        var label = Label(entry.Transform, "Text", DialogPanels.TextColor);
        var hint = Label(entry.Transform, "Placeholder", DialogPanels.TipsColor);
        hint.Value = placeholder;
        hint.RichText = false;

        var done = GameObject.CreateUI("DoneButton", box.Transform);
        var drt = done.RectTransform!;
        drt.SizeDelta = new Vector2(240, DialogPanels.ButtonHeight);
        drt.AnchoredPosition = new Vector2(0, -BoxSize.Y / 2 + 24 + DialogPanels.ButtonHeight / 2);
        done.AddComponent<Image>(i => i.Color = DialogPanels.ButtonColor);
        var button = done.AddComponent<Button>();
        var doneText = GameObject.CreateUI("Text", done.Transform);
        doneText.RectTransform!.Stretch();
        doneText.AddComponent<Text>(t => { t.Value = DoneLabel; t.FontSize = 30; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });

        var field = entry.AddComponent<InputField>(f =>
        {
            f.TextComponent = label;
            f.Placeholder = hint;
            f.Lines = multiLine ? InputField.LineType.MultiLine : InputField.LineType.SingleLine;
        });
        var keyboard = root.AddComponent<ScreenKeyboard>(k =>
        {
            k.entry = field;
            k.overlay = root;
            k.DoneButton = button;
        });
        button.OnClick.AddListener(keyboard.Done);
        return keyboard;
    }

    private static Text Label(Transform parent, string name, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.Stretch();
        rt.OffsetMin = new Vector2(16, 12);
        rt.OffsetMax = new Vector2(-16, -12);
        return go.AddComponent<Text>(t => { t.FontSize = 30; t.Alignment = TextAnchor.UpperLeft; t.Color = color; t.RaycastTarget = false; });
    }

    protected internal override void Update()
    {
        if (status != Status.Visible) return;
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (Input.GetKeyDown(Key.Escape) || (ctrl && Input.GetKeyDown(Key.Enter)))
        {
            Done();
            return;
        }
        // a tap beside the box must not take the keys away: Backspace stays the keyboard's
        if (entry != null && !entry.IsFocused) entry.ActivateInputField();
    }

    /// <summary>Ends the entry with the text as it is.</summary>
    public void Done() => Finish(Status.Done);

    /// <summary>Closes the keyboard from the screen's side.</summary>
    public void Close() => Finish(Status.Canceled);

    private void Finish(Status end)
    {
        if (status != Status.Visible) return;
        status = end;
        entry?.DeactivateInputField();
        if (overlay != null && !overlay.IsDestroyed) Destroy(overlay);
    }

    protected internal override void OnDestroy()
    {
        if (status == Status.Visible) status = Status.Canceled;
    }

    /// <summary>The first <paramref name="max"/> characters (whole characters, never half a pair).</summary>
    public static string Cut(string text, int max)
    {
        var info = new StringInfo(text);
        return info.LengthInTextElements <= max ? text : info.SubstringByTextElements(0, max);
    }
}
