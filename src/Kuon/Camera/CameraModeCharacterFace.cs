/*
 * Lays a face over the pose by giving its animator layer full weight, and removes it by setting
 * the weight to 0; until Init supplies an animator, both calls do nothing.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Camera;

/// <summary>Gives Kuon an expression over her pose: the camera animator's layer 1, chosen by "SubSelectNo".</summary>
public sealed class CameraModeCharacterFace : Component
{
    public const int FaceAnimatorLayerIndex = 1;

    public Transform? modelParent;
    public Animator? characterAnimator;

    public void Init(Animator? animator) => characterAnimator = animator;

    public void SelectFace(int faceID)
    {
        if (characterAnimator == null) return;
        characterAnimator.SetLayerWeight(FaceAnimatorLayerIndex, 1);
        if (characterAnimator.GetInteger("SubSelectNo") != faceID) characterAnimator.SetInteger("SubSelectNo", faceID);
    }

    /// <summary>
    /// SubSelectNo keeps the last face; only the layer's weight drops.
    /// </summary>
    public void UnselectFace() => characterAnimator?.SetLayerWeight(FaceAnimatorLayerIndex, 0);
}
