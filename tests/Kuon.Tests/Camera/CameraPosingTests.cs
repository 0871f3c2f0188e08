/*
 * Runs the camera screen end to end and checks how the character is posed in it: mode buttons,
 * pinch and drag limits, gaze, pose and expression rows, and the freeze around a photo. Each test
 * builds its own CameraRig, which opens the screen, then drives it by taps, drags, wheel turns or
 * direct Switch calls and reads the result from the character, the lists, the animator or the
 * save. Input shows its effect only after frames have run, so a step or a wait comes between
 * acting and asserting. Saved state that the screen reads on opening has to go in through the
 * rig's setup callback.
 */
using System.Numerics;
using Kuon.Camera;
using Kuon.Engine.Platform;
using Kuon.TestSupport;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Mode = Kuon.Camera.CameraModeCharacter.AdjustMode;
using Motion = Kuon.Camera.CameraModeCharacter.MotionMode;

namespace Kuon.Tests.Camera;

public class CameraPosingTests
{
    [Fact]
    public void Kuon_loads_with_the_camera_animator_and_the_additive_mouth()
    {
        using var rig = new CameraRig();
        var loader = rig.Scene.characterLoader!;
        Assert.Equal(Kuon.Home.CharacterLoader.CameraAnimator, loader.AnimatorPath);
        Assert.NotNull(loader.model);
        Assert.Equal(Kuon.Engine.Model.MouthBlend.Additive, loader.linker!.mouth!.Blend);
        Assert.NotNull(rig.Character.cheekParameter);
        // Both axes are joined so that one missing parameter in either array fails the test.
        Assert.All(rig.Character.lookAt!.parameterX.Concat(rig.Character.lookAt.parameterY), Assert.NotNull);
    }

    [Fact]
    public void Pressing_the_mode_that_is_on_turns_it_off_and_moving_and_looking_exclude_each_other()
    {
        using var rig = new CameraRig();
        var c = rig.Character;
        rig.Tap(rig.Find("AdjustMode"));
        Assert.Equal(Mode.Adjust, c.nowAdjustMode);
        Assert.True(c.adjust!.isEnableAdjust);
        // Look is tapped while Adjust is still on, so this one tap has to switch the new mode on
        // and the old one off.
        rig.Tap(rig.Find("LookMode"));
        Assert.Equal(Mode.Look, c.nowAdjustMode);
        Assert.False(c.adjust.isEnableAdjust);
        Assert.True(c.lookAt!.isEnableLookAt);
        rig.Tap(rig.Find("LookMode"));
        Assert.Equal(Mode.Neutral, c.nowAdjustMode);
        rig.Tap(rig.Find("PoseMode"));
        Assert.Equal(Motion.Pose, c.nowMotionMode);
        rig.Tap(rig.Find("FaceMode"));
        Assert.Equal(Motion.Face, c.nowMotionMode);
        // The lists change over during app time. 0.6 s is 36 frames at the rig's 60 per second,
        // after which the pose panel must be inactive and the face panel fully raised.
        rig.Seconds(0.6f);
        Assert.False(rig.Scene.poseList!.panel!.GameObject.ActiveSelf);
        Assert.True(rig.Scene.faceList!.panel!.GameObject.ActiveSelf);
        Assert.Equal(256, rig.Scene.faceList.Raised, 1);
        rig.Tap(rig.Find("FaceMode"));
        Assert.Equal(Motion.Neutral, c.nowMotionMode);
    }

    [Fact]
    public void A_pinch_stops_at_twice_and_half_her_size_and_a_drag_at_a_screen_width()
    {
        using var rig = new CameraRig();
        var adjust = rig.Character.adjust!;
        var holder = adjust.modelParent!;
        rig.Character.SwitchAdjustMode(true);
        // Forty turns are meant to overshoot: the scale has to stop at exactly 2, and further
        // turns must not push it on. The holder's own scale is the user scale times the initial
        // one, so both are checked.
        for (int i = 0; i < 40; i++) { rig.App.Session.Wheel(2); rig.Step(); }
        Assert.Equal(2, adjust.userScale);
        Assert.Equal(2 * adjust.initialScale.X, holder.LocalScale.X, 4);
        for (int i = 0; i < 60; i++) { rig.App.Session.Wheel(-2); rig.Step(); }
        Assert.Equal(0.5f, adjust.userScale);
        // a drag far to the right ends one canvas width from the centre line
        rig.App.Session.Drag(new Vector2(100, 500), new Vector2(540, 500), frames: 6);
        // Each drag covers 440 screen pixels. Three make 1320, more than the 720 limit even if a
        // pixel counted as only one canvas unit, so the result shows the clamp and not the
        // distance dragged.
        rig.App.Session.Drag(new Vector2(100, 500), new Vector2(540, 500), frames: 6);
        rig.App.Session.Drag(new Vector2(100, 500), new Vector2(540, 500), frames: 6);
        Assert.Equal(720, holder.LocalPosition.X, 1);
        // in height she keeps near the bottom of the picture: c ± 470 × scale
        float c = CameraModeCharacterAdjust.ReferenceAspectRatio * CameraModeCharacterAdjust.bottomOffset;
        // Dragging up the screen, from y 560 to 120, raises the holder's Y. At scale 0.5 the upper
        // limit lies 470 × 0.5 = 235 above c.
        rig.App.Session.Drag(new Vector2(270, 560), new Vector2(270, 120), frames: 6);
        Assert.Equal(c + 470 * 0.5f, holder.LocalPosition.Y, 1);
        // off, the same gestures change nothing
        rig.Character.SwitchAdjustMode(true);
        // SwitchAdjustMode works as a toggle: the same call with true that turned the mode on now
        // returns it to Neutral.
        Assert.Equal(Mode.Neutral, rig.Character.nowAdjustMode);
        var at = holder.LocalPosition;
        rig.App.Session.Drag(new Vector2(400, 500), new Vector2(100, 500), frames: 6);
        rig.App.Session.Wheel(3);
        rig.Step();
        Assert.Equal(at, holder.LocalPosition);
        Assert.Equal(0.5f, adjust.userScale);
    }

    [Fact]
    public void After_a_look_tap_she_keeps_looking_there_when_look_mode_is_off()
    {
        using var rig = new CameraRig();
        var look = rig.Character.lookAt!;
        var eyeX = look.parameterX[0]!;
        rig.Character.SwitchLookMode(true);
        // Measured from the middle of the 540 × 960 screen, this point is 260/270 ≈ 0.96 of the
        // way right and 280/480 ≈ 0.58 of the way up, which agrees with the limits of 0.9 and 0.5
        // below.
        rig.App.Session.Tap(new Vector2(530, 200));
        rig.Seconds(0.5f);
        Assert.Equal(1, look.lookAtRatio);
        Assert.True(look.lookParam.X > 0.9f && look.lookParam.Y > 0.5f);
        float looking = eyeX.Value;
        Assert.True(looking > 0.5f * eyeX.Maximum, $"eye x {looking}");
        // The second call turns look mode off. The wait after it gives the eyes time to drift
        // back, so an unchanged value shows that the gaze is held.
        rig.Character.SwitchLookMode(true);
        rig.Seconds(0.5f);
        Assert.Equal(looking, eyeX.Value, 2);
    }

    /// <summary>
    /// Finds a row by its pose index, not its place in the list. Single throws if the index is
    /// missing or used twice.
    /// </summary>
    private static PoseListItem Pose(CameraRig rig, int index) => rig.Scene.poseList!.items.Single(i => i.myIndex == index);

    [Fact]
    public void A_pose_row_puts_her_in_that_pose_and_is_remembered_and_no_longer_new()
    {
        using var rig = new CameraRig();
        rig.Character.SwitchPoseMode(true);
        // The list has to be open before a row is tapped, because the rig's Tap fails on an object
        // that is not active in the hierarchy.
        rig.Seconds(0.6f);
        var row = Pose(rig, 203);
        Assert.True(row.isNew);
        Assert.True(rig.Scene.poseList!.toggleButton!.IsSpecifcColorMode);
        rig.Tap(row.GameObject);
        rig.Step(2);
        Assert.Equal(203, rig.Character.characterAnimator!.GetInteger("SelectNo"));
        Assert.Equal(203, rig.Save.LastSelectedPoseIndex);
        Assert.Contains(203, rig.Save.AlreadySelectedPoseItemIndexList);
        Assert.False(row.isNew);
        Assert.Equal("Camera_pose_203", StateName(rig));
        // another pose takes over; tapping the chosen one again keeps the pose
        rig.Tap(Pose(rig, 201).GameObject);
        // Unlike an expression row, a pose row does not switch off on a second tap: SelectNo stays
        // at 201.
        rig.Tap(Pose(rig, 201).GameObject);
        rig.Step(30);
        Assert.Equal(201, rig.Character.characterAnimator.GetInteger("SelectNo"));
    }

    private static string StateName(CameraRig rig)
    {
        // Gives the animator 30 frames to reach the chosen state. The current state can only be
        // tested against a name, so the names of layer 0 are tried in turn, and First throws if
        // none fits.
        rig.Step(30);
        var a = rig.Character.characterAnimator!;
        return a.Controller!.Layers[0].States.First(s => a.GetCurrentAnimatorStateInfo(0).IsName(s.Name)).Name;
    }

    [Fact]
    public void The_pose_saved_last_is_applied_when_the_screen_opens_even_on_a_locked_row()
    {
        // Setup runs before the screen opens, so the saved pose is already there when the
        // character is prepared. Relation level 6 is too low for row 207, which makes it both
        // locked and last selected.
        using var rig = new CameraRig(setup: s => { s.LastSelectedPoseIndex = 207; s.CharacterData.RelationLevel = 6; });
        Assert.Equal(207, rig.Character.characterAnimator!.GetInteger("SelectNo"));
        var row = Pose(rig, 207);
        Assert.True(row.IsLocked);
        Assert.False(row.toggle!.Interactable);
        Assert.Same(row.unknownTexture, row.image!.Texture);
        Assert.NotNull(row.unknownTexture);
        // A locked row is not marked new, although its index is not in the list of poses already
        // selected.
        Assert.False(row.isNew);
        rig.Character.SwitchPoseMode(true);
        rig.Seconds(0.6f);
        rig.Tap(row.GameObject);
        rig.Step();
        Assert.Equal(207, rig.Save.LastSelectedPoseIndex); // unchanged, and the tap did not choose it
        Assert.DoesNotContain(207, rig.Save.AlreadySelectedPoseItemIndexList);
    }

    [Fact]
    public void An_expression_goes_over_the_pose_and_a_second_tap_takes_it_off()
    {
        using var rig = new CameraRig();
        rig.Character.SwitchFaceMode(true);
        rig.Seconds(0.6f);
        var animator = rig.Character.characterAnimator!;
        // The expression sits on its own animator layer above the pose. Weight 0 means that it has
        // no effect, so the weight tells whether an expression is on.
        Assert.Equal(0, animator.GetLayerWeight(CameraModeCharacterFace.FaceAnimatorLayerIndex));
        var smile = rig.Scene.faceList!.oldItems[1];
        rig.Tap(smile.GameObject);
        rig.Step();
        Assert.Equal(1, animator.GetLayerWeight(1));
        Assert.Equal(1, animator.GetInteger("SubSelectNo"));
        Assert.Equal(1, rig.Save.LastSelectedFaceIndex);
        // another row takes over without taking the expression off
        rig.Tap(rig.Scene.faceList.oldItems[0].GameObject);
        rig.Step();
        Assert.Equal(1, animator.GetLayerWeight(1));
        // Index 0 is a real expression, so 0 cannot stand for none. Taking the expression off is
        // seen in the layer weight and in the saved index of -1.
        Assert.Equal(0, animator.GetInteger("SubSelectNo"));
        rig.Tap(rig.Scene.faceList.oldItems[0].GameObject);
        rig.Step();
        Assert.Equal(0, animator.GetLayerWeight(1));
        Assert.Equal(-1, rig.Save.LastSelectedFaceIndex);
    }

    [Fact]
    public void Each_open_row_shows_its_name_and_a_locked_row_the_question_mark_picture()
    {
        using var rig = new CameraRig(setup: s => s.CharacterData.RelationLevel = 6);
        rig.Character.SwitchPoseMode(true);
        rig.Seconds(0.6f);
        // Zip pairs by position, so the list items must keep the order of the Poses table.
        foreach (var (row, item) in CameraModeSceneBuilder.Poses.Zip(rig.Scene.poseList!.items))
        {
            Assert.True(item.label!.GameObject.ActiveInHierarchy, row.Name);
            // A row whose needed level equals the current one is open: with level 6, a need of 6
            // shows the name and a need of 7 leaves the label empty.
            Assert.Equal(row.NeedLevel > 6 ? "" : row.Name, item.label.Value);
        }
        // Joins the glyphs of the last frame in drawing order, which shows that a name reaches the
        // screen and is not merely set on a label.
        var drawn = string.Concat(rig.App.Session.Backend.LastFrame.Where(c => c.Kind == DrawKind.Glyph).Select(c => char.ConvertFromUtf32(c.Codepoint)));
        Assert.Contains("ピース", drawn);
    }

    [Fact]
    public void The_camera_update_swaps_the_expression_rows_for_the_new_ones()
    {
        // The block disposes the first rig before the second is built. Each rig replaces static
        // camera hooks and puts back what it found, so their lifetimes should not overlap.
        using (var rig = new CameraRig())
        {
            Assert.True(rig.Scene.faceList!.oldFaceList!.ActiveSelf);
            Assert.False(rig.Scene.faceList.newFaceList!.ActiveSelf);
            Assert.Equal(CameraModeSceneBuilder.OldFaces.Length, rig.Scene.faceList.Items.Count());
        }
        using (var rig = new CameraRig(setup: s => s.ProductData.AddItemUnlockKey(Kind.Motion, FaceList.NewFacesKey)))
        {
            Assert.False(rig.Scene.faceList!.oldFaceList!.ActiveSelf);
            Assert.True(rig.Scene.faceList.newFaceList!.ActiveSelf);
            Assert.Equal(CameraModeSceneBuilder.NewFaces.Length, rig.Scene.faceList.Items.Count());
        }
    }

    [Fact]
    public void Every_pose_and_expression_a_row_names_is_a_state_of_the_camera_animator()
    {
        using var rig = new CameraRig();
        var controller = rig.Character.characterAnimator!.Controller!;
        var poses = controller.Layers[0].States.Select(s => s.Name).ToHashSet();
        // State names are built from the row index, so pose 203 needs a state called
        // Camera_pose_203 on layer 0. Expressions follow the same rule on layer 1, where old and
        // new rows share one set of states.
        foreach (var row in CameraModeSceneBuilder.Poses) Assert.Contains("Camera_pose_" + row.Index, poses);
        var faces = controller.Layers[1].States.Select(s => s.Name).ToHashSet();
        foreach (var row in CameraModeSceneBuilder.NewFaces.Concat(CameraModeSceneBuilder.OldFaces)) Assert.Contains("Face_" + row.Index, faces);
    }

    [Fact]
    public void A_photo_freezes_her_pose_off_screen_and_brings_her_back_where_she_was()
    {
        using var rig = new CameraRig();
        var holder = rig.Character.adjust!.modelParent!;
        rig.Character.SwitchAdjustMode(true);
        // Moves her off her starting place first, so that coming back to this position differs
        // from a plain reset.
        rig.App.Session.Drag(new Vector2(270, 500), new Vector2(200, 500), frames: 6);
        var at = holder.LocalPosition;
        rig.TakePhoto();
        Assert.True(rig.Character.adjust.ForceOff);
        // Adjust mode was left on, so this drag would move her if ForceOff did not block it while
        // the photo is being confirmed.
        rig.App.Session.Drag(new Vector2(270, 500), new Vector2(100, 500), frames: 6);
        rig.Scene.CancelSavePhoto();
        rig.Step();
        Assert.True(Vector3.Distance(at, holder.LocalPosition) < 0.1f, $"{at} then {holder.LocalPosition}");
        Assert.False(rig.Character.adjust.ForceOff);
    }
}
