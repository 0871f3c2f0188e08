/*
 * Forwards three buttons to actions the owner supplies, lets the back key stand in for one of
 * them, and shows or hides the dialog through an Animator. Start wires the buttons once, and
 * Update polls the back key every frame. Show takes one of two routes by dialogType: the terms
 * dialog also resets its layout and drives an integer and a bool parameter, while the others set a
 * single bool.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;

namespace Kuon.Launch;

/// <summary>The terms dialog: a button that opens the terms, and the no and yes buttons whose actions the owner sets.</summary>
public sealed class LicenseDialog : Component
{
    public enum DialogType { License = 0, No = 1, Terms = 2 }

    public const string EnableParam = "Enable";
    public const string TypeParam = "IsType";
    public const string IsEnableParam = "IsEnable";

    public Button? TermsButton;
    public Button? DialogButtonNo;
    public Button? DialogButtonYes;
    public Action? OnClickTerms;
    public Action? OnClickYes;
    public Action? OnClickNo;
    public DialogType dialogType;
    public RectTransform? offset;
    public RectTransform? termsOfServiceText;

    protected internal override void Start()
    {
        // The lambda reads the action field at click time, so the owner may set or replace it
        // after Start; an unset action makes the click do nothing.
        TermsButton?.OnClick.AddListener(() => OnClickTerms?.Invoke());
        DialogButtonYes?.OnClick.AddListener(() => OnClickYes?.Invoke());
        DialogButtonNo?.OnClick.AddListener(() => OnClickNo?.Invoke());
    }

    protected internal override void Update()
    {
        if (!InputSystem.GetEscapeDownFromLicense()) return;
        // the back key answers only while the button it stands for is what a finger would touch
        if (dialogType == DialogType.License)
        {
            if (DialogButtonNo != null && Topmost(DialogButtonNo)) OnClickNo?.Invoke();
        }
        else if (DialogButtonYes != null && Topmost(DialogButtonYes)) OnClickYes?.Invoke();
    }

    /// <summary>
    /// Tests the button's target graphic when it has one, otherwise its own object, so a button
    /// covered by something else does not answer the back key.
    /// </summary>
    private static bool Topmost(Button b) => b.TargetGraphic is { } g ? InputSystem.RaycastTarget(g) : InputSystem.RaycastTarget(b.GameObject);

    public void Show(bool isShow)
    {
        if (dialogType != DialogType.Terms)
        {
            GetComponent<Animator>()?.SetBool(EnableParam, isShow);
            return;
        }
        int type;
        if (isShow)
        {
            if (offset != null)
            {
                // Stretches the panel over its parent's full width by anchoring X from 0 to 1; the
                // Y anchors are kept.
                offset.AnchorMin = new Vector2(0, offset.AnchorMin.Y);
                offset.AnchorMax = new Vector2(1, offset.AnchorMax.Y);
            }
            type = 3;
        }
        else
        {
            // Puts the text back at height 0 on closing, so the next opening does not start where
            // the reader left it.
            if (termsOfServiceText != null) termsOfServiceText.AnchoredPosition = new Vector2(termsOfServiceText.AnchoredPosition.X, 0);
            type = 4;
        }
        var animator = GetComponentInChildren<Animator>(true);
        if (animator == null) return;
        animator.SetInteger(TypeParam, type);
        animator.SetBool(IsEnableParam, isShow);
    }
}
