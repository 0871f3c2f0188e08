/*
 * Builds animator controllers in memory and writes each as JSON text. WriteAll calls Home or
 * Camera; both start from the parameters Base declares, then add clips, states that play those
 * clips by name, and transitions between the states. Small helpers make the pieces: T turns
 * numbers into a track, Swing and Hold shape common tracks, and Is, If, IfNot and Not make the
 * conditions that Go attaches to a transition. Names are plain strings, so a clip or state renamed
 * in one place must be renamed wherever it is mentioned. Layers are added from the bottom up, with
 * BlinkAndBreath last.
 */
using System.Text.Json;
using Kuon.Engine.Animation;
using C = Kuon.Engine.Animation.AnimatorControllerFile;

namespace Kuon.CharacterMaker;

/// <summary>
/// Kuon's animator controllers: one per relation level (livelier as she grows fond), the camera mode's and the
/// tutorial's. Every one has the home's parameters, a base layer of poses, talk motions and reactions, and the
/// blink and breath layers above it.
/// </summary>
public static class Controllers
{
    public const string Idle = "Kuon_Fri_idle_loop_00";
    /// <summary>
    /// The index is the value of the State parameter, so 4 means Kuon_Fri_fashion_loop. Slot 0 is
    /// blank because State 0 stands for the idle variants; loops over this array therefore start at
    /// 1.
    /// </summary>
    static readonly string[] States = ["", "Kuon_Fri_sleep_loop", "Kuon_Fri_alarm_loop", "Kuon_Fri_awake_loop", "Kuon_Fri_fashion_loop", "Kuon_Fri_dressing_loop"];
    /// <summary>
    /// SelectNo values 0 to 37 share the eight talk motions, while 38, 39 and 40 each lead to a
    /// state of their own.
    /// </summary>
    const int TalkMotions = 8, Shaken = 38, Voice = 39, Noise = 40;

    /// <summary>
    /// The folder must exist already, since File.WriteAllText does not create it; files of the same
    /// name are overwritten. Levels run from 0 to 11, and the tutorial's controller is level 0 with
    /// a quicker breath.
    /// </summary>
    public static void WriteAll(string folder)
    {
        for (int level = 0; level < 12; level++) File.WriteAllText(Path.Combine(folder, $"kuon-lv{level}{C.Extension}"), Home(level).ToJson());
        File.WriteAllText(Path.Combine(folder, $"kuon-camera-1{C.Extension}"), Camera().ToJson());
        File.WriteAllText(Path.Combine(folder, $"kuon-rob{C.Extension}"), Home(0, tutorial: true).ToJson());
    }

    /// <summary>
    /// Reads the numbers as pairs of time and value: T(p, 0, 1, 2, 5) gives the keys [0, 1] and [2,
    /// 5]. Pass an even count, because the integer division drops a last number that has no
    /// partner.
    /// </summary>
    static C.TrackDef T(string parameter, params float[] timeValue) => new()
    {
        Property = "parameter", Name = parameter, Ease = "inOutSine",
        Keys = Enumerable.Range(0, timeValue.Length / 2).Select(i => new[] { timeValue[2 * i], timeValue[2 * i + 1] }).ToList(),
    };

    /// <summary>A smooth swing: value a at 0, b at a quarter, a at the half, c at three quarters, back to a.</summary>
    static C.TrackDef Swing(string p, float len, float mid, float amp, float phase = 0)
    {
        // Nine keys, one at each eighth of len, trace one sine turn. With len 6, mid 0, amp 4 and
        // phase 0 the value is 4 at 1.5 and -4 at 4.5. Phase counts in whole turns, so 0.25 starts
        // at the peak. The first and last keys lie one turn apart and agree, which lets a clip
        // loop without a jump.
        var keys = new List<float>();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            keys.Add(t * len); keys.Add(mid + amp * MathF.Sin((t + phase) * MathF.PI * 2));
        }
        return T(p, keys.ToArray());
    }

    static C.TrackDef Hold(string p, float len, float v) => T(p, 0, v, len, v);

    static C.ClipDef Clip(string name, float length, bool loop, params C.TrackDef[] tracks) => new() { Name = name, Length = length, Loop = loop, Tracks = tracks.ToList() };

    static C.StateDef State(string name, string tag, string clip, params C.BehaviourDef[] behaviours) =>
        new() { Name = name, Tag = tag, Clip = clip, Behaviours = behaviours.Length == 0 ? null : behaviours.ToList() };

    static C.ConditionDef Is(string p, float v) => new() { Parameter = p, Mode = "equals", Threshold = v };
    static C.ConditionDef If(string p) => new() { Parameter = p, Mode = "if" };
    static C.ConditionDef IfNot(string p) => new() { Parameter = p, Mode = "ifNot" };
    static C.ConditionDef Not(string p, float v) => new() { Parameter = p, Mode = "notEqual", Threshold = v };

    /// <summary>
    /// A null exit lets the change happen as soon as the conditions hold; 1 makes it wait for the
    /// end of the clip. A null from names no source state, for changes that do not depend on the
    /// state being left.
    /// </summary>
    static C.TransitionDef Go(string? from, string to, float duration, float? exit, params C.ConditionDef[] when) =>
        new() { From = from, To = to, Duration = duration, ExitTime = exit, Conditions = when.ToList() };

    /// <summary>
    /// Home passes 2 because its idle variants are numbered 0 to 2. The anonymous object's member
    /// names become the JSON names, and "max" takes its name from the parameter, so renaming the
    /// parameter would change the data.
    /// </summary>
    static C.BehaviourDef RandomSub(int max) => new()
    {
        Type = "SMRandomParam",
        Data = JsonSerializer.SerializeToElement(new { intParames = new[] { new { name = "SubSelectNo", min = 0, max, DisableWhenEvent = false, DefaultValue = 0 } } }),
    };

    static C.BehaviourDef EffectParam() => new()
    {
        Type = "SMEffectStateParam",
        Data = JsonSerializer.SerializeToElement(new { intParames = new[] { new { name = "EffectNo", min = 0, max = 4, DisableWhenEvent = true, DefaultValue = 0 } } }),
    };

    static C Base()
    {
        var c = new C();
        // SelectNo starts at -1 because 0 is a real talk motion; nothing is selected until a
        // number is set. The others start at 0, which for State means idle and for SubSelectNo the
        // first variant or face.
        foreach (var (n, t) in new[] { ("State", "int"), ("Reset", "trigger"), ("SelectNo", "int"), ("SubSelectNo", "int"), ("Talk", "trigger"), ("ShakeEnd", "trigger"), ("IsTalk", "bool"), ("IsSwipe", "bool"), ("EffectNo", "int") })
            c.Parameters.Add(new C.ParameterDef { Name = n, Type = t, Default = n == "SelectNo" ? -1 : 0 });
        return c;
    }

    /// <summary>
    /// Adds the clips and layers that home and camera share. Callers run it after adding their own
    /// layers, so that blink and breath come above them.
    /// </summary>
    static void BlinkAndBreath(C c, float breathLength)
    {
        // The eyes are open until 3.9, shut at 3.99 and open again at 4.2, which matches the value
        // at 0 so the loop joins up. Both eyes carry the same keys to stay in step.
        c.Clips.Add(Clip("blink", 4.2f, true,
            T("PARAM_EYE_L_OPEN", 0, 1, 3.9f, 1, 3.99f, 0, 4.08f, 0.05f, 4.2f, 1), T("PARAM_EYE_R_OPEN", 0, 1, 3.9f, 1, 3.99f, 0, 4.08f, 0.05f, 4.2f, 1)));
        c.Clips.Add(Clip("blink_twice", 3.4f, true,
            T("PARAM_EYE_L_OPEN", 0, 1, 2.9f, 1, 2.97f, 0, 3.04f, 1, 3.12f, 0, 3.2f, 0.1f, 3.4f, 1),
            T("PARAM_EYE_R_OPEN", 0, 1, 2.9f, 1, 2.97f, 0, 3.04f, 1, 3.12f, 0, 3.2f, 0.1f, 3.4f, 1)));
        var blink = new C.LayerDef { Name = "Blink", Weight = 1, Default = "Blink1" };
        blink.States.Add(State("Blink1", "Blink", "blink"));
        blink.States.Add(State("Blink2", "Blink", "blink_twice"));
        // With no clip, this state moves nothing and leaves the eyelids to the layers below.
        blink.States.Add(new C.StateDef { Name = "BlinkOff", Tag = "Blink" });
        // eyes shut in sleep (and in the shaken squeeze) are the base layer's
        blink.Transitions.Add(Go(null, "BlinkOff", 0, null, Is("State", 1)));
        blink.Transitions.Add(Go("BlinkOff", "Blink1", 0, null, Not("State", 1)));
        // Each clip plays through once and hands over to the other: three blinks in 7.6 (4.2 plus
        // 3.4). The State condition stops this exchange while BlinkOff is wanted.
        blink.Transitions.Add(Go("Blink1", "Blink2", 0, 1, Not("State", 1)));
        blink.Transitions.Add(Go("Blink2", "Blink1", 0, 1, Not("State", 1)));
        c.Layers.Add(blink);

        // The peak comes at 45 percent of the length, so breathing in is quicker than breathing
        // out: with 3.6 it is at 1.62.
        c.Clips.Add(Clip("breath", breathLength, true, T("PARAM_BREATH", 0, 0, breathLength * 0.45f, 1, breathLength, 0)));
        var breath = new C.LayerDef { Name = "Breath", Weight = 1, Default = "Breath" };
        breath.States.Add(State("Breath", "Breath", "breath"));
        c.Layers.Add(breath);
    }

    /// <summary>
    /// States are added first, then the transitions, whose source lists are drawn from those
    /// states, then the layers. The level changes only the three idle clips, and tutorial only the
    /// breath length.
    /// </summary>
    public static C Home(int level, bool tutorial = false)
    {
        var c = Base();
        float live = 0.7f + 0.05f * level; // she moves more freely as she grows fond
        // Level 0 gives live 0.7, smile 0.35 and cheek 0; level 11 gives 1.25, 0.9 and 0.5. The
        // smile meets its cap at level 11 and the cheek at level 10, while live has no cap.
        float smile = Math.Min(0.35f + 0.05f * level, 0.9f), cheek = Math.Min(0.05f * level, 0.5f);
        var b = new C.LayerDef { Name = "Base", Weight = 1, Default = Idle };

        c.Clips.Add(Clip("idle_00", 6, true, Swing("PARAM_ANGLE_X", 6, 0, 4 * live), Swing("PARAM_ANGLE_Z", 6, 0, 3 * live, 0.25f), Swing("PARAM_BODY_ANGLE_X", 6, 0, 2.5f * live, 0.1f),
            Swing("PARAM_BODY_ANGLE_Z", 6, 0, 1.5f * live, 0.3f), Swing("PARAM_EYE_BALL_X", 6, 0, 0.15f), Hold("PARAM_MOUTH_FORM", 6, smile), Hold("PARAM_CHEEK", 6, cheek)));
        // Looks to one side, crosses to the other and is back at 0 when the loop restarts. The
        // eyes arrive a tenth ahead of the head (1.1 against 1.2, 3.5 against 3.6).
        c.Clips.Add(Clip("idle_01", 6, true,
            T("PARAM_ANGLE_X", 0, 0, 1.2f, 14 * live, 2.6f, 14 * live, 3.6f, -10 * live, 5, -10 * live, 6, 0),
            T("PARAM_EYE_BALL_X", 0, 0, 1.1f, 0.7f, 2.6f, 0.7f, 3.5f, -0.6f, 5, -0.6f, 6, 0),
            Swing("PARAM_ANGLE_Y", 6, 2, 3), Hold("PARAM_MOUTH_FORM", 6, smile), Hold("PARAM_CHEEK", 6, cheek)));
        // Math.Max guarantees a blush of 0.4 at the low levels; above level 8 the level's own
        // cheek value is larger and wins.
        c.Clips.Add(Clip("idle_02", 6, true, Swing("PARAM_ANGLE_Z", 6, 0, 7 * live), Swing("PARAM_BODY_ANGLE_X", 6, 0, 4 * live, 0.5f), Swing("PARAM_BODY_ANGLE_Y", 3, 0, 2),
            Hold("PARAM_EYE_L_SMILE", 6, 0.5f), Hold("PARAM_EYE_R_SMILE", 6, 0.5f), Hold("PARAM_MOUTH_FORM", 6, 1), Hold("PARAM_CHEEK", 6, Math.Max(cheek, 0.4f))));
        // RandomSub(2) goes with the three variants, whose transitions below test SubSelectNo for
        // 0, 1 and 2. The first state made here is the one Idle names as the layer's default.
        for (int i = 0; i < 3; i++) b.States.Add(State($"Kuon_Fri_idle_loop_0{i}", "Idle", $"idle_0{i}", RandomSub(2), EffectParam()));

        // The eyes are held shut by this clip, which works because the blink layer rests in
        // BlinkOff while State is 1.
        c.Clips.Add(Clip("sleep", 8, true, Hold("PARAM_EYE_L_OPEN", 8, 0), Hold("PARAM_EYE_R_OPEN", 8, 0), Swing("PARAM_ANGLE_Z", 8, 10, 2), Swing("PARAM_ANGLE_Y", 8, -12, 2, 0.25f),
            Hold("PARAM_BODY_ANGLE_Z", 8, 3), Hold("PARAM_MOUTH_FORM", 8, 0.2f), Hold("PARAM_CHEEK", 8, 0.3f)));
        c.Clips.Add(Clip("alarm", 1.2f, true, Swing("PARAM_ANGLE_Z", 1.2f, 0, 5), Swing("PARAM_BODY_ANGLE_X", 1.2f, 0, 4, 0.25f), Hold("PARAM_ANGLE_Y", 1.2f, 6),
            Hold("PARAM_BROW_L_Y", 1.2f, 0.8f), Hold("PARAM_BROW_R_Y", 1.2f, 0.8f), Swing("PARAM_MOUTH_OPEN_Y", 0.6f, 0.45f, 0.3f), Hold("PARAM_MOUTH_FORM", 1.2f, 0.6f),
            Swing("PARAM_ARM_L", 0.6f, 0.22f, 0.08f), Swing("PARAM_ARM_R", 0.6f, 0.22f, 0.08f, 0.5f)));
        c.Clips.Add(Clip("awake", 2, true, T("PARAM_ARM_L", 0, 0.9f, 1, 1, 2, 0.9f), T("PARAM_ARM_R", 0, 0.9f, 1, 1, 2, 0.9f), Hold("PARAM_EYE_L_SMILE", 2, 0.8f), Hold("PARAM_EYE_R_SMILE", 2, 0.8f),
            Hold("PARAM_MOUTH_FORM", 2, 1), Hold("PARAM_MOUTH_OPEN_Y", 2, 0.35f), Hold("PARAM_CHEEK", 2, 0.7f), Swing("PARAM_BODY_ANGLE_Y", 1, 0, 2)));
        c.Clips.Add(Clip("fashion", 4, true, Hold("PARAM_BODY_ANGLE_X", 4, 6), Swing("PARAM_ANGLE_Z", 4, -6, 2), Hold("PARAM_ANGLE_X", 4, -8), Hold("PARAM_EYE_BALL_X", 4, -0.5f),
            Swing("PARAM_ARM_L", 4, 0.32f, 0.04f), Hold("PARAM_MOUTH_FORM", 4, 1), Hold("PARAM_CHEEK", 4, 0.5f)));
        c.Clips.Add(Clip("dressing", 5, true, Hold("PARAM_ANGLE_Y", 5, -14), Swing("PARAM_ANGLE_X", 5, 6, 8), Hold("PARAM_EYE_BALL_Y", 5, -0.8f), Swing("PARAM_EYE_BALL_X", 5, 0.2f, 0.4f),
            Hold("PARAM_BODY_ANGLE_Y", 5, 3), Hold("PARAM_MOUTH_FORM", 5, 0.5f)));
        // This array and the tags run parallel to States: a new home state needs an entry at the
        // same index in all three, or the loop below throws.
        string[] clipOf = ["", "sleep", "alarm", "awake", "fashion", "dressing"];
        string[] tags = ["", "Sleep", "Alarm", "Awake", "FashionShow", "Okigae"];
        for (int s = 1; s < States.Length; s++) b.States.Add(State(States[s], tags[s], clipOf[s]));

        // The loop below takes rows 0 to TalkMotions - 1, so there must be at least that many.
        // Tracks that move begin and end at 0, near rest for the fades; the held ones rely on the
        // fade alone.
        C.TrackDef[][] talks =
        [
            [T("PARAM_ANGLE_Y", 0, 0, 0.35f, -9, 0.7f, 0, 1.05f, -6, 1.5f, 0), Hold("PARAM_MOUTH_FORM", 2.4f, 0.7f)],
            [T("PARAM_ANGLE_Z", 0, 0, 0.5f, 12, 1.8f, 12, 2.4f, 0), T("PARAM_EYE_BALL_X", 0, 0, 0.5f, 0.5f, 1.8f, 0.5f, 2.4f, 0), Hold("PARAM_MOUTH_FORM", 2.4f, 0.4f)],
            [Swing("PARAM_BODY_ANGLE_Y", 1.2f, 0, 3), T("PARAM_EYE_L_SMILE", 0, 0, 0.3f, 1, 2, 1, 2.4f, 0), T("PARAM_EYE_R_SMILE", 0, 0, 0.3f, 1, 2, 1, 2.4f, 0), Hold("PARAM_MOUTH_FORM", 2.4f, 1), Hold("PARAM_CHEEK", 2.4f, 1)],
            [T("PARAM_ANGLE_Y", 0, 0, 0.25f, 9, 2, 9, 2.4f, 0), T("PARAM_BROW_L_Y", 0, 0, 0.2f, 1, 2, 1, 2.4f, 0), T("PARAM_BROW_R_Y", 0, 0, 0.2f, 1, 2, 1, 2.4f, 0), T("PARAM_MOUTH_OPEN_Y", 0, 0, 0.25f, 0.5f, 2, 0.4f, 2.4f, 0), Hold("PARAM_MOUTH_FORM", 2.4f, -0.2f)],
            [T("PARAM_ANGLE_X", 0, 0, 0.5f, -12, 2, -12, 2.4f, 0), T("PARAM_ANGLE_Y", 0, 0, 0.5f, -7, 2, -7, 2.4f, 0), T("PARAM_EYE_BALL_X", 0, 0, 0.5f, -0.7f, 2, -0.7f, 2.4f, 0), Hold("PARAM_CHEEK", 2.4f, 1), T("PARAM_BODY_ANGLE_X", 0, 0, 0.5f, -3, 2, -3, 2.4f, 0), Hold("PARAM_MOUTH_FORM", 2.4f, 0.6f)],
            [T("PARAM_ANGLE_Z", 0, 0, 0.5f, -9, 2, -9, 2.4f, 0), T("PARAM_EYE_BALL_Y", 0, 0, 0.5f, 0.8f, 2, 0.8f, 2.4f, 0), T("PARAM_EYE_BALL_X", 0, 0, 0.5f, 0.5f, 2, 0.5f, 2.4f, 0), Hold("PARAM_MOUTH_FORM", 2.4f, -0.3f), T("PARAM_BROW_R_Y", 0, 0, 0.5f, 0.6f, 2, 0.6f, 2.4f, 0)],
            [T("PARAM_ARM_L", 0, 0, 0.4f, 0.8f, 0.7f, 0.68f, 1, 0.8f, 1.3f, 0.68f, 1.6f, 0.8f, 2.4f, 0), Hold("PARAM_MOUTH_FORM", 2.4f, 1), T("PARAM_ANGLE_Z", 0, 0, 0.4f, -6, 2, -6, 2.4f, 0)],
            [T("PARAM_ARM_L", 0, 0, 0.3f, 0.55f, 0.6f, 0.45f, 0.9f, 0.55f, 1.2f, 0.45f, 2.4f, 0), T("PARAM_ARM_R", 0, 0, 0.3f, 0.55f, 0.6f, 0.45f, 0.9f, 0.55f, 1.2f, 0.45f, 2.4f, 0),
                Swing("PARAM_BODY_ANGLE_Y", 0.6f, 0, 3), Hold("PARAM_EYE_L_SMILE", 2.4f, 1), Hold("PARAM_EYE_R_SMILE", 2.4f, 1), Hold("PARAM_MOUTH_FORM", 2.4f, 1), Hold("PARAM_MOUTH_OPEN_Y", 2.4f, 0.3f)],
        ];
        for (int i = 0; i < TalkMotions; i++)
        {
            c.Clips.Add(Clip($"talk_{i:00}", 2.4f, false, talks[i]));
            b.States.Add(State($"Kuon_Fri_talk_{i:00}", "Talk", $"talk_{i:00}", RandomSub(2)));
        }
        c.Clips.Add(Clip("talk_39", 2.2f, false, T("PARAM_ANGLE_X", 0, 0, 0.35f, 16, 1.8f, 16, 2.2f, 0), T("PARAM_EYE_BALL_X", 0, 0, 0.3f, 0.9f, 1.8f, 0.9f, 2.2f, 0), Hold("PARAM_MOUTH_FORM", 2.2f, 0.6f)));
        c.Clips.Add(Clip("talk_40", 2.2f, false, T("PARAM_ANGLE_X", 0, 0, 0.25f, -16, 1.8f, -16, 2.2f, 0), T("PARAM_EYE_BALL_X", 0, 0, 0.2f, -0.9f, 1.8f, -0.9f, 2.2f, 0),
            T("PARAM_BROW_L_Y", 0, 0, 0.2f, 0.8f, 1.8f, 0.8f, 2.2f, 0), T("PARAM_BROW_R_Y", 0, 0, 0.2f, 0.8f, 1.8f, 0.8f, 2.2f, 0)));
        b.States.Add(State("Kuon_Fri_talk_39", "Talk", "talk_39"));
        b.States.Add(State("Kuon_Fri_talk_40", "Talk", "talk_40"));
        c.Clips.Add(Clip("shaken", 0.5f, true, Swing("PARAM_ANGLE_X", 0.5f, 0, 14), Swing("PARAM_ANGLE_Z", 0.25f, 0, 8), Swing("PARAM_BODY_ANGLE_X", 0.5f, 0, 8, 0.2f),
            Hold("PARAM_EYE_L_SMILE", 0.5f, 1), Hold("PARAM_EYE_R_SMILE", 0.5f, 1), Swing("PARAM_MOUTH_OPEN_Y", 0.25f, 0.5f, 0.2f), Hold("PARAM_MOUTH_FORM", 0.5f, -0.5f), Hold("PARAM_BROW_L_Y", 0.5f, -0.6f), Hold("PARAM_BROW_R_Y", 0.5f, -0.6f)));
        // The Shake tag keeps this state out of the talk list below, so it does not end with its
        // clip: only ShakeEnd leads out.
        b.States.Add(State("Kuon_Fri_shaken_loop", "Shake", "shaken"));
        c.Clips.Add(Clip("swipe", 1.6f, true, Swing("PARAM_ANGLE_Z", 1.6f, 0, 5), Swing("PARAM_BODY_ANGLE_X", 0.8f, 0, 3), Hold("PARAM_CHEEK", 1.6f, 1), Hold("PARAM_EYE_L_SMILE", 1.6f, 0.6f), Hold("PARAM_EYE_R_SMILE", 1.6f, 0.6f), Hold("PARAM_MOUTH_FORM", 1.6f, 0.8f)));
        b.States.Add(State("Kuon_Fri_swipe_loop", "Swipe", "swipe"));

        var idles = Enumerable.Range(0, 3).Select(i => $"Kuon_Fri_idle_loop_0{i}").ToArray();
        // Eight poses: three idles and the five named states. Skip(1) drops the blank slot, which
        // is no state.
        var poses = idles.Concat(States.Skip(1)).ToArray();
        // the home's states: from any pose, not from a talk (it plays to its end and then goes where State says)
        foreach (var from in poses)
            for (int s = 1; s < States.Length; s++)
                if (from != States[s]) b.Transitions.Add(Go(from, States[s], 0.3f, null, Is("State", s)));
        for (int s = 1; s < States.Length; s++) b.Transitions.Add(Go(States[s], Idle, 0.4f, null, Is("State", 0)));
        // idle variants: each loop's end picks the next by SubSelectNo
        foreach (var from in idles)
            for (int i = 0; i < 3; i++) b.Transitions.Add(Go(from, idles[i], 0.5f, 1, Is("SubSelectNo", i), Is("State", 0)));
        // Talk is heard in the eight poses but not in a talk, the shaken loop or the swipe loop,
        // so a running motion is not cut short by another. Each pose gets 41 of these transitions.
        foreach (var from in poses)
        {
            b.Transitions.Add(Go(from, "Kuon_Fri_shaken_loop", 0.15f, null, If("Talk"), Is("SelectNo", Shaken)));
            b.Transitions.Add(Go(from, "Kuon_Fri_talk_39", 0.25f, null, If("Talk"), Is("SelectNo", Voice)));
            b.Transitions.Add(Go(from, "Kuon_Fri_talk_40", 0.25f, null, If("Talk"), Is("SelectNo", Noise)));
            // The remainder folds 38 numbers onto eight motions: SelectNo 13 and 37 both play
            // talk_05. The two-digit format must match the one used for the state names.
            for (int k = 0; k < Shaken; k++) b.Transitions.Add(Go(from, $"Kuon_Fri_talk_{k % TalkMotions:00}", 0.25f, null, If("Talk"), Is("SelectNo", k)));
        }
        foreach (var from in idles) b.Transitions.Add(Go(from, "Kuon_Fri_swipe_loop", 0.2f, null, If("IsSwipe")));
        b.Transitions.Add(Go("Kuon_Fri_swipe_loop", Idle, 0.3f, null, IfNot("IsSwipe")));
        b.Transitions.Add(Go("Kuon_Fri_shaken_loop", Idle, 0.3f, null, If("ShakeEnd")));
        // Collected by tag after the talk states are in the list, so 39 and 40 are included. A
        // talk state added below this line would get no way out.
        var talkStates = b.States.Where(s => s.Tag == "Talk").Select(s => s.Name).ToList();
        foreach (var t in talkStates)
        {
            b.Transitions.Add(Go(t, Idle, 0.3f, null, If("Reset")));
            // Reset above leaves at once; these wait for the clip's end and choose the pose by
            // State. Values 0 to 5 are covered, and with any other the talk stays until Reset.
            b.Transitions.Add(Go(t, Idle, 0.35f, 1, Is("State", 0)));
            for (int s = 1; s < States.Length; s++) b.Transitions.Add(Go(t, States[s], 0.35f, 1, Is("State", s)));
        }
        c.Layers.Add(b);
        BlinkAndBreath(c, tutorial ? 3.2f : 3.6f);
        return c;
    }

    /// <summary>
    /// The camera's controller: a pose on the base layer by "SelectNo" (the motion numbers 200 to 207), an
    /// expression over it on layer 1 by "SubSelectNo" (its weight set by the screen, 0 until one is chosen).
    /// </summary>
    public static C Camera()
    {
        var c = Base();
        var b = new C.LayerDef { Name = "Base", Weight = 1, Default = "Camera_idle" };
        c.Clips.Add(Clip("camera_idle", 5, true, Swing("PARAM_ANGLE_Z", 5, 3, 2), Swing("PARAM_ANGLE_X", 5, 0, 3, 0.2f), Hold("PARAM_MOUTH_FORM", 5, 1), Hold("PARAM_CHEEK", 5, 0.4f)));
        b.States.Add(State("Camera_idle", "Idle", "camera_idle"));
        // The row order fixes the pose numbers: the first row is FirstPose, 200, and the eighth is
        // 207. A row added at the end takes the next number with no other change here.
        C.TrackDef[][] poses =
        [
            [Swing("PARAM_ANGLE_Z", 4, 2, 1.5f), Swing("PARAM_BODY_ANGLE_X", 4, 0, 1.5f, 0.25f), Hold("PARAM_MOUTH_FORM", 4, 1), Hold("PARAM_CHEEK", 4, 0.4f)],
            [Hold("PARAM_ARM_L", 4, 0.78f), Hold("PARAM_ANGLE_Z", 4, -8), Hold("PARAM_EYE_R_SMILE", 4, 1), Hold("PARAM_MOUTH_FORM", 4, 1), Hold("PARAM_CHEEK", 4, 0.6f)],
            [Swing("PARAM_ARM_R", 1, 0.75f, 0.12f), Hold("PARAM_ANGLE_Z", 4, 6), Hold("PARAM_EYE_L_SMILE", 4, 0.6f), Hold("PARAM_EYE_R_SMILE", 4, 0.6f), Hold("PARAM_MOUTH_OPEN_Y", 4, 0.3f), Hold("PARAM_MOUTH_FORM", 4, 1)],
            [Hold("PARAM_ARM_L", 4, 0.5f), Hold("PARAM_ARM_R", 4, 0.5f), Hold("PARAM_BODY_ANGLE_Y", 4, 3), Hold("PARAM_EYE_L_SMILE", 4, 1), Hold("PARAM_EYE_R_SMILE", 4, 1), Hold("PARAM_MOUTH_OPEN_Y", 4, 0.4f), Hold("PARAM_MOUTH_FORM", 4, 1)],
            [Hold("PARAM_ANGLE_Z", 4, -14), Hold("PARAM_BODY_ANGLE_Z", 4, -4), Hold("PARAM_EYE_BALL_X", 4, 0.3f), Hold("PARAM_MOUTH_FORM", 4, 0.6f), Hold("PARAM_CHEEK", 4, 0.5f)],
            [Hold("PARAM_ANGLE_X", 4, 14), Hold("PARAM_BODY_ANGLE_X", 4, 6), Hold("PARAM_EYE_BALL_X", 4, -0.8f), Hold("PARAM_MOUTH_FORM", 4, 0.8f), Hold("PARAM_CHEEK", 4, 0.8f)],
            [Hold("PARAM_ARM_L", 4, 0.6f), Hold("PARAM_ANGLE_Z", 4, 10), Hold("PARAM_EYE_L_OPEN", 4, 0), Hold("PARAM_EYE_R_SMILE", 4, 1), Hold("PARAM_MOUTH_FORM", 4, 1), Hold("PARAM_CHEEK", 4, 0.7f)],
            [Hold("PARAM_ARM_L", 4, 0.9f), Hold("PARAM_ARM_R", 4, 0.9f), Hold("PARAM_ANGLE_Y", 4, 6), Hold("PARAM_EYE_L_SMILE", 4, 1), Hold("PARAM_EYE_R_SMILE", 4, 1), Hold("PARAM_MOUTH_FORM", 4, 1), Hold("PARAM_CHEEK", 4, 1)],
        ];
        for (int i = 0; i < poses.Length; i++)
        {
            int id = FirstPose + i;
            c.Clips.Add(Clip($"camera_pose_{id}", 4, true, poses[i]));
            b.States.Add(State($"Camera_pose_{id}", "Pose", $"camera_pose_{id}"));
            // With no source state, one pose can follow another directly. SelectNo starts at -1,
            // which matches none, so the layer begins in Camera_idle.
            b.Transitions.Add(Go(null, $"Camera_pose_{id}", 0.3f, null, Is("SelectNo", id)));
        }
        b.Transitions.Add(Go(null, "Camera_idle", 0.3f, null, If("Reset")));
        c.Layers.Add(b);
        // The rows touch only eye, brow, mouth and cheek parameters, so head, body and arms stay
        // with the pose underneath.
        C.TrackDef[][] faces =
        [
            [Hold("PARAM_EYE_L_SMILE", 2, 1), Hold("PARAM_EYE_R_SMILE", 2, 1), Hold("PARAM_MOUTH_FORM", 2, 1), Hold("PARAM_MOUTH_OPEN_Y", 2, 0.3f), Hold("PARAM_CHEEK", 2, 0.6f)],
            [Hold("PARAM_EYE_L_OPEN", 2, 0), Hold("PARAM_EYE_R_SMILE", 2, 0.6f), Hold("PARAM_MOUTH_FORM", 2, 1), Hold("PARAM_CHEEK", 2, 0.5f)],
            [Hold("PARAM_EYE_L_OPEN", 2, 1.2f), Hold("PARAM_EYE_R_OPEN", 2, 1.2f), Hold("PARAM_BROW_L_Y", 2, 1), Hold("PARAM_BROW_R_Y", 2, 1), Hold("PARAM_MOUTH_OPEN_Y", 2, 0.8f), Hold("PARAM_MOUTH_FORM", 2, -0.2f)],
            [Hold("PARAM_EYE_L_SMILE", 2, 0.5f), Hold("PARAM_EYE_R_SMILE", 2, 0.5f), Hold("PARAM_EYE_BALL_Y", 2, -0.5f), Hold("PARAM_MOUTH_FORM", 2, 0.4f), Hold("PARAM_CHEEK", 2, 1)],
            [Hold("PARAM_BROW_L_Y", 2, -0.8f), Hold("PARAM_BROW_R_Y", 2, -0.8f), Hold("PARAM_MOUTH_FORM", 2, -0.8f), Hold("PARAM_CHEEK", 2, 0.3f)],
            [Hold("PARAM_EYE_L_OPEN", 2, 0.35f), Hold("PARAM_EYE_R_OPEN", 2, 0.35f), Hold("PARAM_BROW_L_Y", 2, -0.3f), Hold("PARAM_BROW_R_Y", 2, -0.3f), Hold("PARAM_MOUTH_FORM", 2, 0)],
            [Hold("PARAM_EYE_BALL_Y", 2, 0.4f), Hold("PARAM_BROW_L_Y", 2, 0.6f), Hold("PARAM_BROW_R_Y", 2, 0.6f), Hold("PARAM_MOUTH_FORM", 2, -0.4f), Hold("PARAM_CHEEK", 2, 0.8f)],
            [Hold("PARAM_EYE_L_SMILE", 2, 0.8f), Hold("PARAM_EYE_R_SMILE", 2, 0.8f), Hold("PARAM_BROW_L_Y", 2, 0.4f), Hold("PARAM_BROW_R_Y", 2, -0.4f), Hold("PARAM_MOUTH_FORM", 2, 1), Hold("PARAM_MOUTH_OPEN_Y", 2, 0.1f)],
        ];
        // Face_0 is current from the start, as SubSelectNo begins at 0; the weight of 0 is what
        // keeps it from showing.
        var f = new C.LayerDef { Name = "Face", Weight = 0, Default = "Face_0" };
        for (int i = 0; i < faces.Length; i++)
        {
            c.Clips.Add(Clip($"camera_face_{i}", 2, true, faces[i]));
            f.States.Add(State($"Face_{i}", "Face", $"camera_face_{i}"));
            f.Transitions.Add(Go(null, $"Face_{i}", 0.2f, null, Is("SubSelectNo", i)));
        }
        // Must go in straight after the base layer, before blink and breath, to hold index 1.
        c.Layers.Add(f);
        BlinkAndBreath(c, 3.6f);
        return c;
    }

    /// <summary>The camera's first pose number; the poses follow it.</summary>
    public const int FirstPose = 200;
}
