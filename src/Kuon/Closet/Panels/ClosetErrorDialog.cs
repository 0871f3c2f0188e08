/*
 * Drives a dialog through one animator flag and sends both the button's click and the back key to
 * the same OnClickYes action, which may be unset; neither path lowers the flag, so closing is left
 * to a call of Show(false).
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;

namespace Kuon.Closet.Panels;

/// <summary>A dialog with a single yes button, which the back key presses too.</summary>
public sealed class ClosetErrorDialog : Component
{
    public const string AnimatorParam = "Enable";

    public Button? DialogButtonYes;
    public Action? OnClickYes;
    public Animator? animator;

    protected internal override void Start() => DialogButtonYes?.OnClick.AddListener(OnClickYesCallback);

    public void Show(bool isShow) => animator?.SetBool(AnimatorParam, isShow);

    public void OnClickYesCallback() => OnClickYes?.Invoke();

    protected internal override void Update()
    {
        if (InputSystem.GetEscapeDownFromLicense()) OnClickYes?.Invoke();
    }
}
