namespace Kuon.Home;

/// <summary>The character's Awake state: for now it only puts the animator into its state.</summary>
public sealed class CharaStateAwake(CharacterStateProvider stateData) : CharaStateBase(Character.State.Awake, stateData)
{
    public override bool IsLookAt => false;
}
