using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Camera;

/// <summary>Puts Kuon in a pose of the camera animator (its integer "SelectNo").</summary>
public sealed class CameraModeCharacterPose : Component
{
    public Transform? modelParent;
    public Animator? characterAnimator;

    public void Init(Animator? animator) => characterAnimator = animator;

    public void SelectPose(int poseID)
    {
        if (characterAnimator != null && characterAnimator.GetInteger("SelectNo") != poseID) characterAnimator.SetInteger("SelectNo", poseID);
    }
}
