using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.UI;
using Kuon.Home;

namespace Kuon.Camera;

/// <summary>
/// Kuon in the camera screen: moved and scaled, looking at a point, posed, given an expression. Moving and looking
/// exclude each other, and so do the two pickers; pressing the mode that is on turns it off.
/// </summary>
public sealed class CameraModeCharacter : Component
{
    public enum AdjustMode { Neutral = 0, Adjust = 1, Look = 2 }
    public enum MotionMode { Neutral = 0, Pose = 1, Face = 2 }

    public CameraModeCharacterLookAt? lookAt;
    public CameraModeCharacterAdjust? adjust;
    public CameraModeCharacterPose? pose;
    public CameraModeCharacterFace? face;
    public PoseList? poseList;
    public FaceList? faceList;
    public CharacterLoader? characterLoader;
    public AdjustMode nowAdjustMode;
    public MotionMode nowMotionMode;
    public Animator? characterAnimator;
    public ModelParameter? cheekParameter;
    public Vector2 savedPosition;
    /// <summary>Told when a mode changes, so the mode buttons show it.</summary>
    public Action? onModeChanged;

    /// <summary>The object that moves and scales: the character's holder.</summary>
    private Transform? Holder => adjust?.modelParent;

    public void Init(LayeredModel? model)
    {
        lookAt?.Init(model);
        adjust?.Init();
        var animator = characterLoader?.animator;
        pose?.Init(animator);
        face?.Init(animator);
        // the lips add to the pose's mouth instead of replacing it
        if (characterLoader?.linker?.mouth is { } mouth) mouth.Blend = MouthBlend.Additive;
        cheekParameter = model?.FindParameter("PARAM_CHEEK");
        characterAnimator = animator;
        if (Holder is { } h) savedPosition = new Vector2(h.LocalPosition.X, h.LocalPosition.Y);
    }

    public void SwitchAdjustMode(bool on) => SetAdjust(on ? AdjustMode.Adjust : AdjustMode.Neutral);
    public void SwitchLookMode(bool on) => SetAdjust(on ? AdjustMode.Look : AdjustMode.Neutral);
    public void SwitchPoseMode(bool on) => SetMotion(on ? MotionMode.Pose : MotionMode.Neutral);
    public void SwitchFaceMode(bool on) => SetMotion(on ? MotionMode.Face : MotionMode.Neutral);

    private void SetAdjust(AdjustMode mode)
    {
        if (mode == nowAdjustMode) mode = AdjustMode.Neutral;
        nowAdjustMode = mode;
        if (adjust != null) adjust.isEnableAdjust = mode == AdjustMode.Adjust;
        if (lookAt != null) lookAt.isEnableLookAt = mode == AdjustMode.Look;
        onModeChanged?.Invoke();
    }

    private void SetMotion(MotionMode mode)
    {
        if (mode == nowMotionMode) mode = MotionMode.Neutral;
        nowMotionMode = mode;
        if (poseList != null && poseList.IsEnable != (mode == MotionMode.Pose)) poseList.SwitchEnable(mode == MotionMode.Pose);
        if (faceList != null && faceList.IsEnable != (mode == MotionMode.Face)) faceList.SwitchEnable(mode == MotionMode.Face);
        onModeChanged?.Invoke();
    }

    /// <summary>Takes her off the picture, her pose frozen, while a photo is confirmed.</summary>
    public void DeactivateCharacter()
    {
        if (adjust != null) adjust.ForceOff = true;
        if (lookAt != null) lookAt.ForceOff = true;
        if (Holder is { } h)
        {
            savedPosition = new Vector2(h.LocalPosition.X, h.LocalPosition.Y);
            float w = EngineLoop.Backend.ScreenWidth, s = EngineLoop.Backend.ScreenHeight;
            h.LocalPosition = new Vector3(-1000 * w, -1000 * s, h.LocalPosition.Z);
        }
        if (characterAnimator != null) characterAnimator.Speed = 0;
    }

    public void ActivateCharacter()
    {
        if (adjust != null) adjust.ForceOff = false;
        if (lookAt != null) lookAt.ForceOff = false;
        if (Holder is { } h) h.LocalPosition = new Vector3(savedPosition, h.LocalPosition.Z);
        if (characterAnimator != null) characterAnimator.Speed = 1;
    }
}
