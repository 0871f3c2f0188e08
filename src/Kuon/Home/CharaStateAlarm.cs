namespace Kuon.Home;

/// <summary>The character's Alarm state: for now it only puts the animator into its state.</summary>
public sealed class CharaStateAlarm(CharacterStateProvider stateData) : CharaStateBase(Character.State.Alarm, stateData)
{
    public override bool IsLookAt => false;
}
