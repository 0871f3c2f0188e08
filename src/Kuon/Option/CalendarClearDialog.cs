/*
 * Fills a fixed set of text fields and buttons from the arrays given to Init and reports the
 * number of the button tapped. The animator's Enable flag is the only open state: Init raises it,
 * and the first OnSelect lowers it, so further taps are ignored until the next Init.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Option;

/// <summary>A dialog with as many texts and buttons as it is given; a second tap while it closes does nothing.</summary>
public sealed class CalendarClearDialog : Component
{
    public const string EnableParam = "Enable";

    public GameObject? uiParent;
    public Text?[] textsUi = [];
    public DialogButton?[] buttons = [];
    public Animator? animator;
    public RectTransform? layout;
    public DialogSystem.SelectCallback? selectCallback;

    public bool IsOpen => animator?.GetBool(EnableParam) ?? false;

    public void Init(string?[] texts, string?[] buttonTexts, DialogSystem.SelectCallback? callback)
    {
        for (int i = 0; i < textsUi.Length; i++)
        {
            var field = textsUi[i];
            if (field == null) continue;
            // With two texts and three fields the third field is hidden; texts beyond the fields
            // are dropped.
            var text = i < texts.Length ? texts[i] : null;
            field.GameObject.SetActive(!string.IsNullOrEmpty(text));
            field.Value = text ?? "";
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            // Unlike a text, a null label still leaves its button visible, as the array's length
            // alone decides.
            if (i < buttonTexts.Length)
            {
                b.GameObject.SetActive(true);
                b.Init(i, OnSelect);
                b.Show(buttonTexts[i] ?? "");
            }
            else b.GameObject.SetActive(false);
        }
        if (animator != null)
        {
            animator.SetBool(EnableParam, true);
            animator.Advance(Time.DeltaTime);
        }
        if (layout != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layout);
        selectCallback = callback;
    }

    public void OnSelect(int number)
    {
        if (animator == null || !animator.GetBool(EnableParam)) return;
        animator.SetBool(EnableParam, false);
        // Detached before the call, so a callback that opens this dialog again keeps the new
        // callback it passes to Init.
        var callback = selectCallback;
        selectCallback = null;
        callback?.Invoke(number);
    }
}
