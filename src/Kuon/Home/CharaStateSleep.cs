namespace Kuon.Home;

/// <summary>The character's Sleep state: for now it only puts the animator into its state.</summary>
public sealed class CharaStateSleep(CharacterStateProvider stateData) : CharaStateBase(Character.State.Sleep, stateData)
{
    public override bool IsLookAt => false;
}
