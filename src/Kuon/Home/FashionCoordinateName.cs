/*
 * Asks for an outfit name and hands it to a callback. Build creates the panel switched off; Show
 * switches it on, which runs OnEnable to clear the last entry, and then focuses the input. The
 * button leads to OnDecision, which cuts the text, stores it in nameText and calls back, or shows
 * the warning when nothing is left. A decision does not close the panel: Hide is a separate call.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Home;

/// <summary>
/// The panel a kept outfit is named in: a text input, a warning for an empty name and a decision button. The
/// decided name is the input's first <see cref="MaxTextNum"/> text units, never half a character.
/// </summary>
public sealed class FashionCoordinateName : Component
{
    public const string WarningMessage = "名前を入力してください";
    public const string Title = "コーデに名前をつけてね";
    public const string DecisionLabel = "決定";

    public int MaxTextNum = 14;
    public InputField? input_NameText;
    public GameObject? warningText;
    public Button? decision;
    /// <summary>
    /// Holds the last accepted name, not the text being typed; it is emptied each time the panel is
    /// enabled.
    /// </summary>
    private string nameText = "";
    private Action? callBack;

    public string NameText => nameText;
    public bool IsShown => GameObject.ActiveInHierarchy;

    protected internal override void Awake()
    {
        decision?.OnClick.AddListener(OnDecision);
        // the warning answers an empty decision; typing takes it away
        input_NameText?.OnValueChanged.AddListener(_ => warningText?.SetActive(false));
    }

    protected internal override void OnEnable()
    {
        // Cleared without a notification, so the change listener does not run; the warning is
        // therefore hidden by its own call below.
        input_NameText?.SetTextWithoutNotify("");
        nameText = "";
        warningText?.SetActive(false);
    }

    public void Show()
    {
        // Activation comes first because OnEnable empties the input. A suggested name must be
        // given with SetName after Show, or it is wiped here.
        GameObject.SetActive(true);
        input_NameText?.ActivateInputField();
    }

    public void Hide()
    {
        // The input gives up its focus while its object is still active.
        input_NameText?.DeactivateInputField();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Null becomes an empty text. The change listener is not told, so a warning already on show
    /// stays until the user types or decides.
    /// </summary>
    public void SetName(string name) => input_NameText?.SetTextWithoutNotify(name ?? "");
    public void SetCallBack(Action? action) => callBack = action;
    public void OnCallBack() => callBack?.Invoke();

    public void OnDecision()
    {
        // A missing input counts as empty text. The input itself may hold more than the limit; the
        // cut applies to the stored name alone, and spaces count as text.
        string text = Cut(input_NameText?.Text ?? "", MaxTextNum);
        if (text.Length == 0)
        {
            warningText?.SetActive(true);
            return;
        }
        warningText?.SetActive(false);
        // Stored before the callback runs, so the callback can read NameText.
        nameText = text;
        OnCallBack();
    }

    /// <summary>The first <paramref name="max"/> text units; one less where the cut would split a surrogate pair.</summary>
    public static string Cut(string text, int max)
    {
        if (max <= 0) return "";
        if (text.Length <= max) return text;
        // With "ab" followed by an emoji (four units) and max 3, the third unit is a high
        // surrogate, so n is 2 and "ab" is returned. With max 1 and a leading emoji the result is
        // empty.
        int n = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text[..n];
    }

    /// <summary>The panel over a dimmed home, hidden until a show asks for a name.</summary>
    public static FashionCoordinateName Build(Transform parent)
    {
        var root = GameObject.CreateUI("FashionCoordinateName", parent);
        root.RectTransform!.Stretch();
        root.AddComponent<Image>(i => i.Color = DialogPanels.ShadeColor);
        var panel = Box(root.Transform, "Panel", DialogPanels.WindowColor, new Vector2(620, 420), new Vector2(0, 120));
        Label(panel.Transform, "Title", Title, 34, new Vector2(560, 60), new Vector2(0, 140), DialogPanels.TitleColor);
        var field = Box(panel.Transform, "Field", new Color(0.94f, 0.91f, 0.92f), new Vector2(540, 84), new Vector2(0, 50));
        var entry = Label(field.Transform, "Entry", "", 34, new Vector2(510, 72), Vector2.Zero, DialogPanels.TextColor);
        entry.Alignment = TextAnchor.MiddleLeft;
        var hint = Label(field.Transform, "Placeholder", "コーデの名前", 34, new Vector2(510, 72), Vector2.Zero, DialogPanels.TipsColor);
        hint.Alignment = TextAnchor.MiddleLeft;
        // The input's target graphic is the Image that Box has already put on the field; the
        // button below relies on Box in the same way.
        var input = field.AddComponent<InputField>(f => { f.TextComponent = entry; f.Placeholder = hint; f.TargetGraphic = field.GetComponent<Image>(); });
        var warning = Label(panel.Transform, "Warning", WarningMessage, 28, new Vector2(540, 44), new Vector2(0, -22), new Color(0.72f, 0.1f, 0.16f));
        var button = Box(panel.Transform, "Decision", DialogPanels.ButtonColor, new Vector2(260, 84), new Vector2(0, -120));
        Label(button.Transform, "Text", DecisionLabel, 34, new Vector2(260, 84), Vector2.Zero, DialogPanels.ButtonTextColor);
        var press = button.AddComponent<Button>(b => b.TargetGraphic = button.GetComponent<Image>());
        // The parts are assigned in the initializer because Awake attaches its listeners to them
        // and skips any that is null.
        var name = root.AddComponent<FashionCoordinateName>(n =>
        {
            n.input_NameText = input;
            n.warningText = warning.GameObject;
            n.decision = press;
        });
        warning.GameObject.SetActive(false);
        // Switched off last, once everything is wired, so that the first Show is a real activation
        // and runs OnEnable.
        root.SetActive(false);
        return name;
    }

    private static GameObject Box(Transform parent, string name, Color color, Vector2 size, Vector2 pos)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => i.Color = color);
        return go;
    }

    private static Text Label(Transform parent, string name, string text, float size, Vector2 box, Vector2 pos, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = box;
        go.RectTransform.AnchoredPosition = pos;
        return go.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
    }
}
