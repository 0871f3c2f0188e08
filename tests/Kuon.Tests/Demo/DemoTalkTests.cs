/*
 * Drives the scripted talk of the demonstration screen from the tap on its button to the end, in
 * manual and in automatic reading. Each test makes a Rig, calls Boot with the options it needs,
 * and then steps the headless session until the window, the voice or the choices reach the
 * expected state. The talk moves from the greeting to a question with three answers, and an answer
 * leads to the reply. The other tests look at how the stage lies over the screen's buttons and
 * whether each text fits its box.
 */
using Kuon.Data.Save;
using Kuon.Demo;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Talk;
using Kuon.TestSupport;

namespace Kuon.Tests.Demo;

/// <summary>The talk of the demonstration screen, booted as the app boots, with the sample voices.</summary>
public class DemoTalkTests
{
    /// <summary>The demonstration booted as the app boots it.</summary>
    internal sealed class Rig : IDisposable
    {
        /// <summary>
        /// Fields are initialised in the order they are written, so the data folder is in place
        /// before the session starts.
        /// </summary>
        private readonly TempDataFolder data = new();
        public readonly HeadlessSession S = new();
        /// <summary>
        /// Demo and Screen are null until Boot has run, and Window reads through Demo, so Boot has
        /// to come first in every test.
        /// </summary>
        public TalkDemo Demo = null!;
        public Transform Screen = null!;

        public void Boot(Action<Kuon.Data.Records.OptionData> options)
        {
            AppSetup.Register();
            EngineLoop.World.Scenes.LoadScene(BootScene.SceneName);
            S.Step();
            Assert.True(S.StepUntil(() => !LoadSystem.Instance!.IsLoadingUI));
            // The options are changed after loading, when the save data is there to be changed,
            // and before any talk has started.
            options(SaveSystem.Instance!.SaveData!.OptionData);
            Screen = SceneSystem.Instance!.MainScene!.Transform;
            Demo = Screen.GetComponent<TalkDemo>()!;
        }

        public TalkController Window => Demo.window!;

        public void Dispose()
        {
            // The session ends before its data folder goes, the reverse of the order in which they
            // were made.
            S.Dispose();
            data.Dispose();
        }
    }

    [Fact]
    public void TheVoicedGreetingThenTheQuestionWithItsAnswersThenTheReply_InManualReading()
    {
        using var rig = new Rig();
        // Voice and music get different levels, so that the two volumes checked below cannot be
        // mistaken for each other.
        rig.Boot(o => { o.TextManual = true; o.VoiceVolume = 0.5f; o.BGMVolume = 0.8f; });
        var sound = SoundSystem.Instance!;
        Fingers.Tap(rig.S, rig.Screen.Find("TalkButton")!.GameObject);
        Assert.True(rig.Demo.IsRunning);
        Assert.Equal("DEMO_0", rig.Window.Letters!.key);
        var voice = rig.Demo.voice!;
        Assert.True(voice.IsPlaying);
        Assert.Equal("kuon_demo_0", voice.Clip!.Name);
        Assert.True(voice.Clip.Length > 3);
        // the voice level option in decibels, the music lowered under the voice
        Assert.Equal(MathF.Pow(0.5f, MathF.Log(10)), AudioMixer.Voice.Volume, 4);
        // The music stands at half of the 0.8 set above while the voice speaks; the end of the
        // test expects the full 0.8 again.
        Assert.Equal(0.4f, sound.GetVolume(SoundSystem.Division.BGM), 3);

        // the drawn mouth follows the synthesised voice
        var face = rig.Screen.GetComponentInChildren<StandInFace>()!;
        // A speaking mouth opens and closes, so a single frame may find it shut. The widest
        // opening over 120 frames is what counts.
        float widest = 0;
        for (int i = 0; i < 120; i++) { rig.S.Step(); widest = MathF.Max(widest, face.lip!.MouthOpen); }
        Assert.True(widest > 0.3f, $"the mouth opened only {widest}");
        Assert.Equal(CharaLip.OpenType.Voice, face.lip!.Type);

        // manual reading: a tap completes the text, the next tap brings the question
        var panel = rig.Window.Transform.Find("Window")!.GameObject;
        Fingers.Tap(rig.S, panel);
        // The pause keeps the two taps apart, so that the second is taken as a tap of its own on
        // the completed text.
        rig.S.StepSeconds(1.2f);
        Fingers.Tap(rig.S, panel);
        Assert.True(rig.S.StepUntil(() => rig.Window.Letters?.key == TalkDemo.QuestionKey, 30));
        Assert.Equal("kuon_demo_1", voice.Clip!.Name);
        // The question's text appears before its answers can be used, so the wait asks for both
        // the three shown answers and the choices being on.
        Assert.True(rig.S.StepUntil(() => rig.Demo.choices!.ShownCount == 3 && rig.Demo.choices.IsOn, 600));
        rig.S.Step(20);
        Fingers.Tap(rig.S, rig.Demo.choices!.Items[0]!.GameObject);
        Assert.Equal("DEMO_2", rig.Window.Letters!.key);
        Assert.Equal("kuon_demo_2", voice.Clip!.Name);

        // the reply ends the talk at a tap; the stage goes and the music comes back
        Assert.True(rig.S.StepUntil(() => rig.Window.IsWaitTouch, 900));
        Fingers.Tap(rig.S, panel);
        // The tap ends the talk at once, but the demonstration keeps running for some frames while
        // the stage goes, so IsRunning is waited for and IsTalk is not.
        Assert.False(rig.Window.IsTalk);
        Assert.Equal(0.8f, sound.GetVolume(SoundSystem.Division.BGM), 3);
        Assert.True(rig.S.StepUntil(() => !rig.Demo.IsRunning, 60));
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void While_the_talk_plays_the_screen_s_buttons_lie_under_it_and_a_press_where_they_are_reaches_the_answer()
    {
        using var rig = new Rig();
        rig.Boot(o => { o.TextManual = false; o.VoiceCheck = false; });
        Fingers.Tap(rig.S, rig.Screen.Find("TalkButton")!.GameObject);
        Assert.True(rig.S.StepUntil(() => rig.Demo.choices!.IsOn && rig.Demo.choices.ShownCount == 3, 900));
        rig.S.Step(20);
        var stage = rig.Demo.stage!.Transform;
        // the stage is the last of the screen's parts: every button, those made after it too, is drawn under it
        Assert.Same(stage, rig.Screen.Children[^1]);
        var timer = rig.Screen.Find(KitchenTimerDemo.ButtonName)!.GameObject;
        Assert.True(timer.ActiveInHierarchy);
        var answer = rig.Demo.choices!.Items[0]!.GameObject;
        // where the kitchen timer's button lies under the answer, the press is the answer's
        var at = Fingers.Center(timer);
        var box = answer.RectTransform!;
        // The overlap is a precondition: if the answer moved away from the timer's button, the
        // press would prove nothing about which of them lies on top.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, at), "the first answer does not lie over the kitchen timer's button");
        Fingers.Tap(rig.S, at);
        rig.S.Step(2);
        // A press that reached the timer's button would open another scene; staying on this one
        // and getting the reply shows that the answer took it.
        Assert.Equal(DemoScene.SceneName, SceneSystem.Instance!.MainName);
        Assert.Equal("DEMO_2", rig.Window.Letters!.key);
    }

    [Fact]
    public void InAutomaticReadingTheTalkRunsToTheQuestionByItself_AndClosingTheChoicesEndsIt()
    {
        using var rig = new Rig();
        rig.Boot(o => { o.TextManual = false; o.VoiceCheck = false; });
        Fingers.Tap(rig.S, rig.Screen.Find("TalkButton")!.GameObject);
        Assert.Null(rig.Demo.voice!.Clip); // the voice option is off
        Assert.True(rig.S.StepUntil(() => rig.Demo.choices!.IsOn, 900));
        Assert.Equal(TalkDemo.QuestionKey, rig.Window.Letters!.key);
        // Closing the choices without picking an answer ends the talk directly, with no reply and
        // no further tap.
        rig.Demo.choices!.Off();
        Assert.False(rig.Window.IsTalk);
        Assert.True(rig.S.StepUntil(() => !rig.Demo.IsRunning, 60));
    }

    [Fact]
    public void Every_line_and_answer_fits_its_box_when_wrapped()
    {
        using var rig = new Rig();
        rig.Boot(_ => { });
        Fingers.Tap(rig.S, rig.Screen.Find("TalkButton")!.GameObject);
        rig.S.Step(20);
        var text = rig.Window.text!;
        var box = text.RectTransform!.Rect;
        // Each line is put straight into the window's text and measured from its layout, without
        // playing the talk. The half unit added to the width allows for rounding.
        foreach (var (key, line) in TalkDemo.Lines)
        {
            text.Value = line.Text;
            var layout = text.GetLayout();
            Assert.True(layout.Lines.Count >= 1);
            Assert.True(layout.Lines.All(l => l.Width <= box.Width + 0.5f), $"{key} runs past the window's width");
            Assert.True(layout.Height(text.Font ?? Font.Default) <= box.Height, $"{key} runs past the window's height");
        }
        Assert.True(text.GetLayout().Lines.Count >= 1);
        // Three lines or more for the greeting prove that wrapping really happens; with short
        // texts only, the width check would pass even without it.
        text.Value = TalkDemo.Lines["DEMO_0"].Text;
        Assert.True(text.GetLayout().Lines.Count >= 3, "the greeting is long enough to wrap");

        var choices = rig.Demo.choices!;
        // Texts and values are matched by position, so both arrays are built from the same answers
        // in the same order.
        choices.Play(TalkDemo.Answers.Select(a => a.Text).ToArray(), TalkDemo.Answers.Select(a => a.Value).ToArray(), null, false, false);
        rig.S.Step(20);
        // The list may also hold items that are not in use, and only shown ones have a label worth
        // measuring.
        foreach (var item in choices.Items.Where(i => i!.IsShown))
        {
            var label = item!.Text!;
            var layout = label.GetLayout();
            Assert.Single(layout.Lines);
            Assert.True(layout.Lines[0].Width <= label.RectTransform!.Rect.Width, $"{label.Value} runs past its button");
        }
    }
}
