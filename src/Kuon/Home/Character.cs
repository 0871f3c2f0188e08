using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>The home's character. For now only its state as the home announces it.</summary>
public sealed class Character : Component
{
    private GameScene.State nowState = GameScene.State.Wait;

    /// <summary>The character stands idle and reacts (the home's waiting state).</summary>
    public bool IsStateNormal => nowState == GameScene.State.Wait;

    /// <summary>Switches at once to the character state of the same number as the home state.</summary>
    public void OnChangeState(int state) => nowState = (GameScene.State)state;
}
