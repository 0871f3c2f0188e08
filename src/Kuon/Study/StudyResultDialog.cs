using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Home.Rewards;

namespace Kuon.Study;

/// <summary>The dialog of one result (failure, success, great success): what was drawn and what is granted, with the receive and video buttons.</summary>
public sealed class StudyResultDialog : Component
{
    public const string AnimatorParam = "Enable";

    public Animator? animator;
    public StudyCheckRewardItem? coinUI, expUI, ticketUI;
    /// <summary>While it lets touches through, the dialog's buttons can be pressed.</summary>
    public CanvasGroup? input;
    private bool opening;

    public bool IsShown => animator?.GetBool(AnimatorParam) ?? GameObject.ActiveSelf;
    public bool InputEnabled => input?.BlocksRaycasts ?? true;

    public void Initialize(ItemResult record)
    {
        coinUI?.Initialize(100, record.Coin.Value, record.Coin.LastValue);
        expUI?.Initialize(100, record.Exp.Value, record.Exp.LastValue);
        ticketUI?.Initialize(100, record.Ticket.Value, record.Ticket.LastValue);
    }

    public void Show()
    {
        if (animator == null) GameObject.SetActive(true);
        animator?.SetBool(AnimatorParam, true);
        InputDisable();
        opening = true;
    }

    public void Disable()
    {
        opening = false;
        animator?.SetBool(AnimatorParam, false);
        if (animator == null) GameObject.SetActive(false);
        InputEnable();
    }

    public void InputEnable() { if (input != null) input.BlocksRaycasts = true; }
    public void InputDisable() { if (input != null) input.BlocksRaycasts = false; }
    public void OnExit() { }

    protected internal override void Update()
    {
        // the buttons take touches once the dialog has opened
        if (!opening) return;
        if (animator != null && !animator.GetCurrentAnimatorStateInfo(0).IsTag(PanelClips.TagOn)) return;
        opening = false;
        InputEnable();
    }
}
