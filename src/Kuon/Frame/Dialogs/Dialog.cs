/*
 * Shows one text with numbered buttons and reports the number picked. Buttons are made on demand
 * and kept: Show grows the pool, labels the buttons it needs and hides the rest. A press travels
 * from DialogButton to OnSelect, which starts the closing and runs the callback.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Dialogs;

/// <summary>
/// A light dialog panel with one text and any number of buttons that a scene places and drives itself.
/// Buttons stand in the order of their numbers. One selection per opening; no back key, no close report.
/// </summary>
public sealed class Dialog : Component
{
    public delegate void SelectCallback(int no);

    public int FirstButtonPool = 1;
    public Prefab? buttonTemplate;
    public Transform? buttonParent;
    public List<DialogButton> buttons = new();
    public SelectCallback? selectCallBack;
    public GameObject? uiParent;
    public Text? text;
    public Animator? animator;

    public const string EnableParam = "Enable";

    public IReadOnlyList<DialogButton> Buttons => buttons;
    public bool IsShowing => uiParent != null && uiParent.ActiveSelf;

    protected internal override void Awake() => Pool(FirstButtonPool);

    /// <summary>
    /// Only grows the list: with 1 button present, a count of 3 adds numbers 1 and 2, and a smaller
    /// count removes nothing. Without a template or parent it adds none.
    /// </summary>
    public void Pool(int count)
    {
        if (buttonTemplate == null || buttonParent == null) return;
        while (buttons.Count < count)
        {
            var go = buttonTemplate.Instantiate(buttonParent);
            go.Transform.SetAsLastSibling();
            var b = go.GetComponent<DialogButton>() ?? go.AddComponent<DialogButton>();
            // The count before adding equals the new button's index, so its number matches its
            // place in the buttonTexts array.
            b.Init(buttons.Count, OnSelect);
            buttons.Add(b);
        }
    }

    public void Show(string text, string buttonText, SelectCallback? callback) => Show(text, [buttonText], callback);

    public void Show(string text, string[] buttonTexts, SelectCallback? callback)
    {
        buttonTexts ??= [];
        Pool(buttonTexts.Length);
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i < buttonTexts.Length) buttons[i].Show(buttonTexts[i] ?? "");
            else buttons[i].Disable();
        }
        if (this.text != null) this.text.Value = text ?? "";
        selectCallBack = callback;
        uiParent?.SetActive(true);
        animator?.SetBool(EnableParam, true);
    }

    private void OnSelect(int no)
    {
        // With an animator the root is not switched off here, so IsShowing can stay true after a
        // selection; without one the panel disappears at once.
        if (animator != null) animator.SetBool(EnableParam, false);
        else uiParent?.SetActive(false);
        var cb = selectCallBack;
        // Cleared before the call, so a second press finds nothing to run, and a callback that
        // opens the dialog again keeps its new registration.
        selectCallBack = null;
        if (cb == null) return;
        try { cb(no); } catch (Exception e) { Debug.LogException(e); }
    }
}
