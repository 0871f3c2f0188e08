/*
 * Tests how she answers a finger: by looking at it, by moving her mouth and by reacting where she
 * is touched. The arithmetic of look and mouth is checked on single components in a bare headless
 * session. The rest uses HomeHarness, where presses, moves and releases go through the session,
 * time is stepped, and the result is read from the model's parameters or from the talks played.
 * Screen positions come from canvas points or from the model's HIT_ drawables.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Home;
using Kuon.Home.Reactions;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Home;

public class LookLipTouchTests
{
    /// <summary>
    /// The centre at (360, 880) maps to 0.5, and each side is scaled by its own distance to the
    /// edge. X 180 is halfway to the left edge, so 0.25; Y 1080 is 200 of the 400 units above the
    /// centre, so 0.75.
    /// </summary>
    [Fact]
    public void The_tap_space_is_half_each_side_of_the_look_centre_stretched_to_its_edge()
    {
        using var s = new HeadlessSession();
        var root = GameObject.CreateUI("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var look = root.AddComponent<CharaLookAt>();
        var centre = new GameObject("C", root.Transform);
        centre.Transform.LocalPosition = new Vector3(360, 880, 0);
        look.canvas = canvas; look.lookCenterObj = centre.Transform;
        s.Step();
        // ChangeTapSpace takes screen positions, so the canvas points are converted first.
        Vector2 At(float x, float y) => look.ChangeTapSpace(canvas.ToScreen(new Vector2(x, y)));
        Assert.Equal(new Vector2(0.5f, 0.5f), At(360, 880));
        Assert.Equal(new Vector2(0, 0), At(0, 0));
        Assert.Equal(new Vector2(1, 1), At(720, 1280));
        Assert.Equal(0.25f, At(180, 880).X, 3);
        Assert.Equal(0.75f, At(360, 1080).Y, 3); // the upper side is shorter and stretched to its own edge
        Assert.Equal(new Vector2(1, 0), At(900, -50)); // outside is clamped
    }

    /// <summary>
    /// A full opening takes about 0.14 s, so 0.8 of it takes about 0.112 s, and there and back
    /// about 0.224 s. The ranges leave room for the one-millisecond steps.
    /// </summary>
    [Fact]
    public void A_text_flap_opens_in_its_share_of_a_seventh_of_a_second_and_closes_as_fast()
    {
        using var s = new HeadlessSession();
        var lip = new GameObject("Lip").AddComponent<CharaLip>();
        lip.Talk(CharaLip.OpenType.Text, 0.8f);
        float t = 0;
        while (lip.MouthOpen < 0.8f) { lip.Step(0.001f); t += 0.001f; }
        Assert.InRange(t, 0.110f, 0.114f);
        // On reaching its target the flap sets the target to 0 by itself, so the second loop
        // closes the mouth without another Talk.
        Assert.Equal(0, lip.Target);
        while (lip.MouthOpen > 0) { lip.Step(0.001f); t += 0.001f; }
        Assert.InRange(t, 0.220f, 0.229f);
    }

    /// <summary>
    /// One row for each speed. The first is a closing distance of 0.45 at speed 0.25: 0.05 * 0.25 +
    /// 0.5 * 0.75 = 0.3875.
    /// </summary>
    public static TheoryData<float, float, float> VoiceSteps => new()
    {
        // opening, target -> the next opening
        { 0.5f, 0.05f, 0.05f * 0.25f + 0.5f * 0.75f }, // closing by a lot
        { 0.1f, 0.9f, 0.9f * 0.4f + 0.1f * 0.6f },     // opening by a lot
        { 0.5f, 0.35f, 0.35f * 0.15f + 0.5f * 0.85f }, // within the margin
        { 0.5f, 0.45f, 0.45f * 0.05f + 0.5f * 0.95f }, // nearly there
    };

    [Theory, MemberData(nameof(VoiceSteps))]
    public void The_voice_step_uses_the_speed_of_the_distance(float now, float target, float next)
    {
        using var s = new HeadlessSession();
        var lip = new GameObject("Lip").AddComponent<CharaLip>();
        lip.Talk(CharaLip.OpenType.Voice, now);
        // Brings the mouth to the starting opening through the voice steps themselves. Those only
        // approach it, hence the tolerance, and the limit of 400 ends the loop if it is not
        // reached.
        for (int i = 0; i < 400 && MathF.Abs(lip.MouthOpen - now) > 1e-4f; i++) lip.Step(0.016f);
        lip.Talk(CharaLip.OpenType.Voice, target);
        float before = lip.MouthOpen;
        lip.Step(0.016f);
        // Uses the opening actually reached, which may differ slightly from the row's. The next
        // line checks the row's own numbers against Speed and does not involve the mouth.
        Assert.Equal(target * Speed(before, target) + before * (1 - Speed(before, target)), lip.MouthOpen, 4);
        Assert.Equal(next, target * Speed(now, target) + now * (1 - Speed(now, target)), 4);
    }

    /// <summary>
    /// The share of the way covered in one step. The distance is tested without its sign first, and
    /// only larger ones are split into closing and opening: 0.5 to 0.35 is 0.15 apart and gives
    /// 0.15 in either direction.
    /// </summary>
    private static float Speed(float now, float target)
    {
        float d = MathF.Abs(now - target);
        return d < 0.1f ? 0.05f : d < 0.25f ? 0.15f : now - target > 0.25f ? 0.25f : 0.4f;
    }

    [Fact]
    public void The_look_follows_a_held_finger_and_lets_go_after_it()
    {
        using var h = new HomeHarness();
        var kuon = h.Model;
        var ax = kuon.FindParameter("PARAM_ANGLE_X")!;
        var ay = kuon.FindParameter("PARAM_ANGLE_Y")!;
        var corner = h.Canvas.ToScreen(new Vector2(700, 1200)); // upper right
        h.Session.Press(corner);
        // The look needs time to build up, so the angles are read only after 0.6 s and need only
        // pass half of their range.
        h.Session.StepSeconds(0.6f);
        Assert.True(h.Character.lookAt!.IsLookAt);
        Assert.True(ax.Value > ax.Maximum * 0.5f, $"turned right: {ax.Value}");
        Assert.True(ay.Value > ay.Maximum * 0.5f, $"looks up: {ay.Value}");
        var other = h.Canvas.ToScreen(new Vector2(20, 100)); // lower left
        h.Session.MoveTo(corner, other, 4);
        h.Session.StepSeconds(0.3f);
        Assert.True(ax.Value < ax.Minimum * 0.5f, $"turned left: {ax.Value}");
        h.Session.Release(other);
        h.Session.StepSeconds(0.6f);
        Assert.False(h.Character.lookAt.IsLookAt);
        // The ratio is back at exactly 0, while the angle gets a band of 30% because the animation
        // keeps moving it.
        Assert.Equal(0, h.Character.lookAt.LookAtRatio);
        Assert.InRange(ax.Value, ax.Minimum * 0.3f, ax.Maximum * 0.3f); // the animation has it again
    }

    [Fact]
    public void A_finger_that_went_down_while_the_look_was_off_starts_no_look()
    {
        using var h = new HomeHarness();
        var look = h.Character.lookAt!;
        // The press has to arrive in this state, where the look is off. Changing to Wait then
        // turns it on under a finger that is already down.
        h.Scene.ChangeState(GameScene.State.WaitAlarm);
        var p = h.Canvas.ToScreen(new Vector2(700, 1200));
        h.Session.Press(p);
        h.Scene.ChangeState(GameScene.State.Wait);
        h.Session.StepSeconds(0.3f);
        // Shows that the look is available again, so what keeps it from starting is the missed
        // press and not the state.
        Assert.True(look.EnableLookAt);
        Assert.False(look.IsLookAt);
        look.OnPointerUp(null); // an up without a down clears it too
        Assert.False(look.IsLookAt);
    }

    [Fact]
    public void A_touch_is_answered_by_the_talk_engine_with_her_mouth_moving()
    {
        using var h = new HomeHarness(realTalk: true);
        var lip = h.Character.GetComponent<CharaLip>()!;
        var talk = h.Scene.GetComponent<Kuon.Talk.TalkManager>()!;
        Assert.True(talk.IsInitialized);
        float most = 0;
        h.Session.Tap(h.ScreenOfDrawable("HIT_Body"));
        h.Session.StepSeconds(0.3f);
        Assert.True(talk.IsTalk, "a tap plays the normal talk");
        // The mouth opens and shuts while she talks, so one frame could catch it closed; the
        // largest opening over 90 frames is kept instead.
        for (int i = 0; i < 90; i++) { h.Session.Step(); most = MathF.Max(most, h.Model.FindParameter("PARAM_MOUTH_OPEN_Y")!.Value); }
        Assert.True(most > 0.3f, $"the mouth opened to {most}");
        Assert.Same(h.Loader.linker!.Mouth, lip.mouth);
    }

    [Fact]
    public void Dragging_her_hair_moves_it_without_physics_and_hands_it_back()
    {
        using var h = new HomeHarness();
        // Single also asserts that the character has exactly one such touch object.
        var hairObj = h.Character.touchObjs.Single();
        var param = h.Model.FindParameter("PARAM_HAIR_FRONT")!;
        var physics = h.Loader.linker!.Physics;
        var at = h.ScreenOfDrawable("HIT_Hair");
        h.Session.Press(at);
        h.Session.Step();
        Assert.True(hairObj.Enabled);
        Assert.True(hairObj.IsTap);
        // A model may have no physics, so it is checked only where present; the sub-models must
        // have theirs off during the drag too.
        if (physics != null) Assert.False(physics.Enabled);
        Assert.All(h.Loader.subLinkers.Where(l => l.Physics != null), l => Assert.False(l.Physics!.Enabled));
        float start = param.Value;
        h.Session.MoveTo(at, at + new Vector2(80 * h.Canvas.Scale, 0), 4);
        Assert.True(param.Value > start, "dragged to the right");
        // However far the finger goes, the value has to stay within the parameter's range.
        Assert.InRange(param.Value, param.Minimum, param.Maximum);
        h.Session.Release(at + new Vector2(80 * h.Canvas.Scale, 0));
        h.Session.StepSeconds(0.3f);
        Assert.False(hairObj.Enabled);
        if (physics != null) Assert.True(physics.Enabled);
    }

    [Fact]
    public void A_touch_object_without_its_parameter_ignores_touches()
    {
        using var h = new HomeHarness();
        // The parameter name matches nothing in the model, so Init finds nothing to drive.
        // Entering must then neither enable the object nor switch the physics off.
        var t = h.Character.GameObject.AddComponent<CharaTouchObj>(o => { o.charaLoader = h.Loader; o.parameterName = "NO_SUCH"; });
        t.Init(h.Model);
        t.OnEnter(new PointerEventData(null));
        Assert.False(t.Enabled);
        if (h.Loader.linker!.Physics is { } p) Assert.True(p.Enabled);
    }

    /// <summary>
    /// The side suffix plays no part in the result: left and right drawables lead to a body part
    /// without a side.
    /// </summary>
    public static TheoryData<string, Ident> Areas => new()
    {
        { "HIT_Hair", Ident.Hair }, { "HIT_Eye_L", Ident.Eye }, { "HIT_Ear_R", Ident.Ear }, { "HIT_Cheek_L", Ident.Cheek },
        { "HIT_Nose", Ident.Nose }, { "HIT_Lip", Ident.Lip }, { "HIT_Neck", Ident.Neck }, { "HIT_Body", Ident.Body },
        { "HIT_Shoulder_R", Ident.Shoulder }, { "HIT_Arm_L", Ident.Arm },
    };

    [Theory, MemberData(nameof(Areas))]
    public void A_long_touch_on_each_area_plays_that_body_part_talk_and_a_tap_a_chosen_one(string drawable, Ident part)
    {
        using var h = new HomeHarness();
        var at = h.ScreenOfDrawable(drawable);
        h.Session.Press(at);
        // Half a second of holding counts as a long touch and gives the part's own talk with id 1.
        h.Session.StepSeconds(0.5f);
        h.Session.Release(at);
        h.Session.StepSeconds(1f);
        Assert.Equal((part, 1), (h.Talk.Played.Single().Identifier, h.Talk.Played.Single().Id));
        // The first talk is ended before the tap, so the tap meets a character who is no longer
        // talking.
        h.Talk.End();
        h.Session.Tap(at);
        h.Session.StepSeconds(1f);
        Assert.Equal(2, h.Talk.Played.Count);
        Assert.NotEqual(part, h.Talk.Played[^1].Identifier);
    }

    [Fact]
    public void Touch_areas_answer_only_in_the_Normal_state()
    {
        using var h = new HomeHarness();
        h.Scene.ChangeState(GameScene.State.WaitAlarm);
        var at = h.ScreenOfDrawable("HIT_Nose");
        h.Session.Tap(at);
        h.Session.StepSeconds(0.5f);
        // only the bedtime talk of going to sleep
        Assert.DoesNotContain(h.Talk.Played, p => p.Identifier != Ident.SetAlarm);
        // A name that is no known area falls back to Body.
        Assert.Equal(Ident.Body, CharaReaction.BodyPartOf("Elbow"));
    }
}
