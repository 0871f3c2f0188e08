namespace Kuon.Home;

/// <summary>The character's FashionShow state: for now it only puts the animator into its state.</summary>
public sealed class CharaStateFashionShow(CharacterStateProvider stateData) : CharaStateBase(Character.State.FashionShow, stateData)
{
    public override bool IsLookAt => false;
}
