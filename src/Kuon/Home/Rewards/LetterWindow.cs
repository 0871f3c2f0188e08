using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Home.Rewards;

/// <summary>
/// The window of the final letter: it opens, rests in "Loop" until the user taps it, closes and ends in a
/// state tagged "End".
/// </summary>
public sealed class LetterWindow : Component
{
    public const string LoopState = "Loop", EndTag = "End", CloseParam = "Close";

    public Animator? animator;
    public Text? text;
    public LastDialog? dialog;

    /// <summary>The user has read it: the window closes.</summary>
    public void OnTap()
    {
        if (animator != null && animator.GetCurrentAnimatorStateInfo(0).IsName(LoopState)) animator.SetBool(CloseParam, true);
    }
}
