using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>The home's character. For now only its state as the home announces it, and the concierge-started event.</summary>
public sealed class Character : Component
{
    private GameScene.State nowState = GameScene.State.Wait;

    /// <summary>Raised in the normal state each time the concierge menu is shown.</summary>
    public event Action? ConciergeStarted;

    public GameScene.State State => nowState;

    /// <summary>The character stands idle and reacts (the home's waiting state).</summary>
    public bool IsStateNormal => nowState == GameScene.State.Wait;

    /// <summary>Switches at once to the character state of the same number as the home state.</summary>
    public void OnChangeState(int state) => nowState = (GameScene.State)state;

    public void OnStartupConcierge()
    {
        if (IsStateNormal) ConciergeStarted?.Invoke();
    }
}
