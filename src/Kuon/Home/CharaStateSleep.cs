namespace Kuon.Home;

public sealed class CharaStateSleep(CharacterStateProvider stateData) : CharaStateBase(Character.State.Sleep, stateData)
{
    public override bool IsLookAt => false;
    public void OntapToAwake() { }
    public void OnFlickToAwake() { }
    public void OnApplicationPause(bool pause) { }
}
