namespace Kuon.Home;

/// <summary>The character's dressing state: for now it only puts the animator into its state.</summary>
public sealed class CharaStateOkigae(CharacterStateProvider stateData) : CharaStateBase(Character.State.Okigae, stateData)
{
    /// <summary>The situation a dress-up outfit is made for.</summary>
    public enum Situation { Dating = 0, Easy = 1, Tightly = 2 }

    public override bool IsLookAt => false;
}
