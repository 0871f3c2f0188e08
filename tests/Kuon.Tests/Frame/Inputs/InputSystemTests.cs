/*
 * Checks the input layer: who sees the back key, whether taps reach UI objects, which fingers
 * drag, and which addresses a link button opens. Back-key tests attach a Probe component whose
 * Update asks the InputSystem gates during a frame, then queue a key press and step the session.
 * Covers over the screen come from services of the SystemsRig or from delegates on InputGate. The
 * pointer tests build a small canvas, drive it through Fingers or the backend, and look at what
 * arrives.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Inputs;

public class InputSystemTests
{
    public enum Cover { None, Loading, Dialog, Alarm, Tutorial, Ad }

    /// <summary>
    /// Puts up one cover: loading and dialog through their services, the other three by making an
    /// InputGate delegate return true. None matches no case and leaves the screen bare.
    /// </summary>
    private static void Raise(SystemsRig rig, Cover cover)
    {
        switch (cover)
        {
            case Cover.Loading: rig.Load.Execute(null); break;
            case Cover.Dialog: DialogSystem.Instance!.Show("?", "OK"); break;
            case Cover.Alarm: InputGate.AlarmDialogShowing = () => true; break;
            case Cover.Tutorial: InputGate.TutorialDialogPlaying = () => true; break;
            case Cover.Ad: InputGate.RewardedAdShowing = () => true; break;
        }
    }

    /// <summary>
    /// The order matters: the index pairs each gate with the columns screen, dialog, alarm,
    /// tutorial and terms of the theory below.
    /// </summary>
    private static readonly Func<bool>[] Gates =
    [
        InputSystem.GetEscapeDown,
        InputSystem.GetEscapeDownFromDialog,
        InputSystem.GetEscapeDownFromAlarm,
        InputSystem.GetEscapeDownFromTutorial,
        InputSystem.GetEscapeDownFromLicense,
    ];

    // per cover, which of the five owners (screen, dialog, alarm, tutorial, terms) still see the back key
    [Theory]
    [InlineData(Cover.None, true, true, true, true, true)]
    [InlineData(Cover.Loading, false, false, false, false, true)]
    [InlineData(Cover.Dialog, false, true, false, false, false)]
    [InlineData(Cover.Alarm, false, false, true, false, false)]
    [InlineData(Cover.Tutorial, false, false, false, true, false)]
    [InlineData(Cover.Ad, false, false, false, false, false)]
    public void Each_owner_ignores_only_its_own_layer(Cover cover, bool screen, bool dialog, bool alarm, bool tutorial, bool terms)
    {
        using var rig = new SystemsRig();
        rig.Session.Step();
        Raise(rig, cover);
        var seen = new bool[5];
        var probe = new GameObject("Probe").AddComponent<Probe>();
        // Answers are or-ed in, so a key seen in one frame stays recorded even if a later frame
        // answers false.
        probe.OnUpdate = () => { for (int i = 0; i < 5; i++) seen[i] |= Gates[i](); };
        rig.Session.Backend.KeyPress(Key.Escape);
        rig.Session.Step();
        Assert.Equal(new[] { screen, dialog, alarm, tutorial, terms }, seen);
        // CanInput is stricter than the gates: each cover turns it off, even loading, which the
        // terms gate lets through.
        Assert.Equal(cover == Cover.None, InputSystem.CanInput());
    }

    [Fact]
    public void The_back_key_counts_only_in_the_frame_it_went_down()
    {
        using var rig = new SystemsRig();
        var frames = new List<bool>();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.OnUpdate = () => frames.Add(InputSystem.GetEscapeDown());
        rig.Session.Backend.KeyPress(Key.Escape);
        rig.Session.Step(3);
        // One key press over three frames: the gate is true in the first and false afterwards, so
        // code that polls it reacts once.
        Assert.Equal(new[] { true, false, false }, frames);
    }

    [Fact]
    public void AlarmOverADialog_NoOwnerSeesTheKeyUnderTheTablesRules()
    {
        using var rig = new SystemsRig();
        Raise(rig, Cover.Dialog);
        // With both up, the dialog gate is stopped by the alarm and the alarm gate by the dialog,
        // so the key reaches neither of them, nor the screen.
        Raise(rig, Cover.Alarm);
        bool screen = false, dialog = false, alarm = false;
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.OnUpdate = () => { screen |= InputSystem.GetEscapeDown(); dialog |= InputSystem.GetEscapeDownFromDialog(); alarm |= InputSystem.GetEscapeDownFromAlarm(); };
        rig.Session.Backend.KeyPress(Key.Escape);
        rig.Session.Step();
        Assert.False(screen);
        Assert.False(dialog);
        Assert.False(alarm); // the alarm gate too stops at the service dialog under it, as the table says
    }

    [Fact]
    public void Without_the_services_their_conditions_are_skipped()
    {
        // A bare session is used in place of SystemsRig; the gate has to answer without the
        // services and let the key through.
        using var s = new HeadlessSession();
        bool seen = false;
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.OnUpdate = () => seen |= InputSystem.GetEscapeDownFromDialog();
        s.Backend.KeyPress(Key.Escape);
        s.Step();
        Assert.True(seen);
    }

    [Fact]
    public void Backspace_is_the_back_key_only_while_no_text_field_has_the_focus()
    {
        using var rig = new SystemsRig();
        var canvas = GameObject.CreateUI("Screen");
        canvas.AddComponent<Canvas>();
        var field = TextFieldOn(canvas.Transform);
        int backs = 0;
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.OnUpdate = () => { if (InputSystem.GetEscapeDown()) backs++; };
        Fingers.Back(rig.Session, Key.Backspace);
        Assert.Equal(1, backs);
        Fingers.Tap(rig.Session, field.GameObject);
        Assert.True(field.IsFocused);
        rig.Session.Backend.Type("あい");
        rig.Session.Step();
        Fingers.Back(rig.Session, Key.Backspace);
        // With the field focused, Backspace deleted the second character instead of going back, so
        // the count stays at 1; the Escape that follows still raises it to 2.
        Assert.Equal(1, backs);
        Assert.Equal("あ", field.Text);
        Fingers.Back(rig.Session, Key.Escape);
        Assert.Equal(2, backs);
    }

    /// <summary>
    /// The Image gives a tap something to hit, and the stretched child Text is handed to the field
    /// as its text component.
    /// </summary>
    private static InputField TextFieldOn(Transform parent)
    {
        var go = GameObject.CreateUI("Field", parent);
        go.RectTransform!.SizeDelta = new Vector2(400, 80);
        go.AddComponent<Image>();
        var label = GameObject.CreateUI("Text", go.Transform);
        label.RectTransform!.Stretch();
        var text = label.AddComponent<Text>();
        return go.AddComponent<InputField>(f => f.TextComponent = text);
    }

    [Fact]
    public void Raycast_target_is_false_for_a_button_under_a_transparent_blocker()
    {
        using var rig = new SystemsRig();
        var canvas = GameObject.CreateUI("Screen");
        canvas.AddComponent<Canvas>();
        var button = GameObject.CreateUI("Button", canvas.Transform);
        var img = button.AddComponent<Image>();
        rig.Session.Step();
        Assert.True(InputSystem.RaycastTarget(img));
        Assert.True(InputSystem.RaycastTarget(button));
        // The blocker is a later sibling stretched over the canvas, so it lies on top, and full
        // transparency does not let the ray through. No frame is stepped before the check, so
        // RaycastTarget has to notice it at once.
        var blocker = GameObject.CreateUI("Blocker", canvas.Transform);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<Image>(i => i.Color = Color.Clear);
        Assert.False(InputSystem.RaycastTarget(img));
        Assert.False(InputSystem.RaycastTarget(new GameObject("NotUi")));
    }

    [Fact]
    public void Switched_off_input_reaches_no_button()
    {
        using var rig = new SystemsRig();
        var canvas = GameObject.CreateUI("Screen");
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUI("Button", canvas.Transform);
        go.AddComponent<Image>();
        int clicks = 0;
        go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        InputSystem.SetEnable(false);
        Fingers.Tap(rig.Session, go);
        InputSystem.SetEnable(true);
        // Two taps, one click: the tap made while input was off is lost, not kept until input
        // returns.
        Fingers.Tap(rig.Session, go);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerDrags_AMarkedObjectTakesBoth()
    {
        using var rig = new SystemsRig();
        var canvas = GameObject.CreateUI("Screen");
        canvas.AddComponent<Canvas>();
        var list = GameObject.CreateUI("List", canvas.Transform);
        list.RectTransform!.SizeDelta = new Vector2(600, 600);
        list.AddComponent<Image>();
        var rec = list.AddComponent<FingerRecorder>();
        var c = Fingers.Center(list);

        // In the default state the second finger's events do not arrive, so pointer id 0 alone is
        // recorded.
        TwoFingerDrag(rig.Session, c);
        Assert.Equal(new[] { 0 }, rec.Fingers.Distinct());

        rec.Fingers.Clear();
        // The marker component lets this one object receive both fingers while GuiMultiTouch stays
        // off.
        list.AddComponent<DuplicateInput>();
        TwoFingerDrag(rig.Session, c);
        Assert.Equal(new[] { 0, 1 }, rec.Fingers.Distinct().OrderBy(x => x));

        rec.Fingers.Clear();
        // The marker is removed immediately, before the next drag, so that the global flag alone
        // explains the second finger.
        EngineObject.DestroyImmediate(list.GetComponent<DuplicateInput>());
        InputSystem.GuiMultiTouch = true;
        TwoFingerDrag(rig.Session, c);
        Assert.Equal(new[] { 0, 1 }, rec.Fingers.Distinct().OrderBy(x => x));
    }

    /// <summary>
    /// Both fingers go down together, the pointer moves 40 pixels and both lift, with a frame after
    /// each action so that it is handled separately.
    /// </summary>
    private static void TwoFingerDrag(HeadlessSession s, Vector2 at)
    {
        s.Backend.BothDown(at);
        s.Step();
        s.Backend.PointerMove(at + new Vector2(0, 40));
        s.Step();
        s.Backend.BothUp(at + new Vector2(0, 40));
        s.Step();
    }

    private sealed class FingerRecorder : Component, IPointerDownHandler, IDragHandler
    {
        /// <summary>
        /// Pointer ids in order of arrival; a finger adds one entry per event, which is why the
        /// test compares distinct values.
        /// </summary>
        public readonly List<int> Fingers = new();
        public void OnPointerDown(PointerEventData e) => Fingers.Add(e.PointerId);
        public void OnDrag(PointerEventData e) => Fingers.Add(e.PointerId);
    }

    /// <summary>
    /// An address opens if it starts with the http or https scheme. A bare host, another scheme, an
    /// empty text or extra text before a valid address is refused and logged.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/kuon?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData("-x https://example.org", false)]
    public void Link_button_opens_only_web_addresses(string url, bool opens)
    {
        using var rig = new SystemsRig();
        var opened = new List<string>();
        // A recorder replaces the launcher, so no browser starts and the list shows what would
        // have been opened.
        UrlOpener.Launcher = u => { opened.Add(u); return true; };
        using var log = new LogLines();
        var canvas = GameObject.CreateUI("Screen");
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUI("Link", canvas.Transform);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        go.AddComponent<LinkButton>(l => l.url = url);
        Fingers.Tap(rig.Session, go);
        Assert.Equal(opens ? 1 : 0, opened.Count);
        if (!opens) Assert.True(log.Any("Refused"));
    }

    /// <summary>
    /// Runs a test's callback in each Update; until the test assigns OnUpdate it is null and Update
    /// does nothing.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
