using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Developer;

/// <summary>A plain dialog with a description and a row of buttons; it closes only through an action that calls <see cref="Disable"/>.</summary>
public sealed class DebugDialog : Component
{
    public Button[] buttons = [];
    public Text? description;
    public ScrollRect? scroll;

    public string Description => description?.Value ?? "";

    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>Labels of the shown buttons, in order.</summary>
    public IReadOnlyList<string> ShownButtons =>
        buttons.Where(b => b.GameObject.ActiveSelf).Select(b => DevWidgets.ButtonLabel(b).Value).ToList();

    public void ShowDialog(string text, IReadOnlyList<string> buttonNames, Action<int> onButtonClick)
    {
        GameObject.SetActive(true);
        UpdateDialogText(text);
        UpdateButtons(buttonNames, onButtonClick);
    }

    public void UpdateDialogText(string text)
    {
        if (description == null) return;
        bool changed = description.Value != text;
        description.Value = text;
        // a new text is read from its top
        if (changed && description.RectTransform is { } rt) rt.AnchoredPosition = rt.AnchoredPosition with { Y = 0 };
        scroll?.StopMovement();
    }

    public void UpdateButtons(IReadOnlyList<string> buttonNames, Action<int> onButtonClick)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].OnClick.RemoveAllListeners();
            int n = i;
            if (i < buttonNames.Count) buttons[i].OnClick.AddListener(() => onButtonClick(n));
        }
        UpdateButtonText(buttonNames);
    }

    /// <summary>Relabels the buttons; the actions bound before stay.</summary>
    public void UpdateButtonText(IReadOnlyList<string> buttonNames)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            bool shown = i < buttonNames.Count;
            buttons[i].GameObject.SetActive(shown);
            if (shown) DevWidgets.ButtonLabel(buttons[i]).Value = buttonNames[i];
        }
    }

    public void Disable() => GameObject.SetActive(false);

    /// <summary>Presses button i as a click would.</summary>
    public void Press(int i) => buttons[i].OnClick.Invoke();

    /// <summary>A hidden dialog covering the page: a scrollable-size text area and three buttons.</summary>
    public static DebugDialog Create(Transform parent)
    {
        var go = GameObject.CreateUI("DebugDialog", parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Image>(i => i.Color = new Color(0.08f, 0.08f, 0.1f, 0.98f));
        // a long listing scrolls inside the dialog: the text grows with its lines under a clipped view
        var view = GameObject.CreateUI("DescriptionView", go.Transform);
        DevWidgets.Place(view, new Vector2(680, 1000), new Vector2(0, 110));
        view.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.01f));
        view.AddComponent<RectMask2D>();
        var text = DevWidgets.Label(view.Transform, "Description", "", 18, new Vector2(0, 1000), Vector2.Zero,
            TextAnchor.UpperLeft, new Color(0.95f, 0.95f, 0.95f));
        var trt = text.RectTransform!;
        trt.AnchorMin = new Vector2(0, 1);
        trt.AnchorMax = new Vector2(1, 1);
        trt.Pivot = new Vector2(0.5f, 1);
        trt.SizeDelta = new Vector2(0, 1000);
        trt.AnchoredPosition = Vector2.Zero;
        text.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var scroll = view.AddComponent<ScrollRect>(s => { s.Content = trt; s.Viewport = view.RectTransform; });
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
            buttons[i] = DevWidgets.Button(go.Transform, "Button" + i, "", new Vector2(220, 90), new Vector2(-230 + 230 * i, -520));
        var dialog = go.AddComponent<DebugDialog>(d => { d.buttons = buttons; d.description = text; d.scroll = scroll; });
        go.SetActive(false);
        return dialog;
    }
}
