using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;

namespace Kuon.Frame.Dialogs;

/// <summary>
/// A dialog panel: fills its text slots and a pool of buttons, opens and closes under its animator's
/// "Enable", delivers exactly one selection per opening and turns the back key into a press of its last
/// button. Buttons added to the pool go first among their siblings, so they stand in reverse order of
/// their numbers. The close animation ends by switching <see cref="uiParent"/> off; its end calls the
/// disable callback.
/// </summary>
public class DialogUI : Component
{
    public int FirstButtonPool = 1;
    public const string EnableParam = "Enable";
    public Prefab? buttonTemplate;
    public Transform? buttonParent;
    public List<DialogButton> buttons = new();
    public DialogSystem.SelectCallback? selectCallBack;
    public DialogSystem.DisableCallback? disableCallback;
    public GameObject? uiParent;
    public Text?[] textsUi = [];
    public Animator? animator;
    public RectTransform? layout;
    public int lastButtonCount;
    private bool enabledWithoutAnimator;
    private bool hooked;

    public bool IsShowing => uiParent != null && uiParent.ActiveSelf;
    public int LastButtonCount => lastButtonCount;
    public IReadOnlyList<DialogButton> Buttons => buttons;
    public DialogSystem.SelectCallback? SelectCallBack => selectCallBack;

    protected internal override void Awake()
    {
        Hook();
        Pool(FirstButtonPool);
    }

    private void Hook()
    {
        if (hooked || animator == null) return;
        hooked = true;
        animator.ClipEnded += (_, state) => { if (state.Tag == PanelClips.TagClose) OnCloseEnd(); };
    }

    public void Initialize(DialogSystem.SelectCallback? selectCallBack, DialogSystem.DisableCallback? disableCallback)
    {
        this.selectCallBack = selectCallBack;
        this.disableCallback = disableCallback;
    }

    protected internal override void Update() => CheckBack();

    /// <summary>Before a dialog is filled.</summary>
    public virtual void Reset() { }

    /// <summary>The back key presses the last button, while the panel is open and that button is not covered.</summary>
    public virtual void CheckBack()
    {
        if (uiParent == null || !uiParent.ActiveSelf) return;
        if (!InputSystem.GetEscapeDownFromDialog()) return;
        PressLastButtonIfTopmost();
    }

    protected void PressLastButtonIfTopmost()
    {
        if (lastButtonCount <= 0 || lastButtonCount > buttons.Count) return;
        var last = buttons[lastButtonCount - 1];
        var graphic = last.Button?.TargetGraphic ?? last.GetComponent<Graphic>();
        if (graphic == null || !InputSystem.RaycastTarget(graphic)) return;
        last.OnSelect();
    }

    private bool EnableFlag => animator != null ? animator.GetBool(EnableParam) : enabledWithoutAnimator;

    /// <summary>Accepts one selection: only while open, it starts the close animation and reports <paramref name="no"/>.</summary>
    public virtual void OnSelectExecute(int no)
    {
        if (!EnableFlag) return;
        if (animator != null) animator.SetBool(EnableParam, false);
        else enabledWithoutAnimator = false;
        try { selectCallBack?.Invoke(no); }
        catch (Exception e) { Debug.LogException(e); }
        if (animator == null)
        {
            // without an animation the panel closes at once
            uiParent?.SetActive(false);
            OnCloseEnd();
        }
    }

    private void OnCloseEnd()
    {
        if (uiParent != null && uiParent.ActiveSelf) uiParent.SetActive(false);
        try { disableCallback?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public void Disable() => OnSelectExecute(-1);

    /// <summary>Grows the pool to <paramref name="count"/> buttons.</summary>
    public void Pool(int count)
    {
        if (buttonTemplate == null || buttonParent == null) return;
        while (buttons.Count < count)
        {
            var go = buttonTemplate.Instantiate(buttonParent);
            go.Transform.SetAsFirstSibling();
            var b = go.GetComponent<DialogButton>() ?? go.AddComponent<DialogButton>();
            b.Init(buttons.Count, OnSelectExecute);
            buttons.Add(b);
        }
    }

    /// <summary>Fills the panel and opens it.</summary>
    public void Show(string?[] texts, string?[] buttonText)
    {
        Hook();
        texts ??= [];
        buttonText ??= [];
        lastButtonCount = buttonText.Length;
        Pool(lastButtonCount);
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i < buttonText.Length) buttons[i].Show(buttonText[i] ?? "");
            else buttons[i].Disable();
        }
        for (int i = 0; i < textsUi.Length; i++)
        {
            var slot = textsUi[i];
            if (slot == null) continue;
            var t = i < texts.Length ? texts[i] : null;
            if (string.IsNullOrEmpty(t)) slot.GameObject.SetActive(false);
            else
            {
                slot.Value = t;
                slot.GameObject.SetActive(true);
            }
        }
        uiParent?.SetActive(true);
        if (animator != null)
        {
            animator.SetBool(EnableParam, true);
            animator.Advance(Time.DeltaTime);
        }
        else enabledWithoutAnimator = true;
        if (layout != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layout);
    }
}
