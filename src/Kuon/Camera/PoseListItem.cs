namespace Kuon.Camera;

/// <summary>A row of the pose picker; shown only when its motion is offered.</summary>
public sealed class PoseListItem : CameraListItem
{
    public int MotionId;
    public CameraModeCharacterPose? cameraModeCharacterPose;

    protected override List<int>? AlreadySelected => Save?.AlreadySelectedPoseItemIndexList;

    protected override int LastSelected
    {
        get => Save?.LastSelectedPoseIndex ?? 0;
        set { if (Save is { } s) s.LastSelectedPoseIndex = value; }
    }

    protected override void Apply() => cameraModeCharacterPose?.SelectPose(myIndex);

    public override void OnToggleChanged(bool isOn)
    {
        if (isOn && !IsLocked) Choose();
        // the pose chosen stays until another is chosen
        else SetBorder(Engine.Core.Color.Clear);
    }
}
