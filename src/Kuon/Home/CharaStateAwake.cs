namespace Kuon.Home;

public sealed class CharaStateAwake(CharacterStateProvider stateData) : CharaStateBase(Character.State.Awake, stateData)
{
    public override bool IsLookAt => false;
    public void OnHandLTap(bool down) { }
    public void OnHandRTap(bool down) { }
}
