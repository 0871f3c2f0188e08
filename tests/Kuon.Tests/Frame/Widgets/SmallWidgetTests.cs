/*
 * Drives small interface widgets headlessly and checks what a user would see: which objects are
 * active, how often a listener or sound ran, which colour or text is shown. Each test opens its
 * own session (the back key test takes one from SystemsRig), builds a few objects in code, and
 * steps the session before it acts, so the widgets have had a frame to set themselves up. Input
 * goes through Fingers, which needs that same session; the toggle and help tests add an
 * EventSystem of their own before they tap. The sessions are disposed at the end of each test, so
 * a canvas is made anew every time.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Widgets;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Widgets;

public class SmallWidgetTests
{
    /// <summary>
    /// Returns the Transform, not the component, because callers use it as the parent of further UI
    /// objects and reach the canvas object itself through its GameObject.
    /// </summary>
    private static Transform Canvas()
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas.Transform;
    }

    [Fact]
    public void The_back_key_clicks_the_back_button_only_when_nothing_covers_it_and_no_dialog_is_up()
    {
        using var rig = new SystemsRig();
        var s = rig.Session;
        var screen = Canvas();
        var go = GameObject.CreateUI("Back", screen);
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        // The button and the image used as ray target sit on the same object, so a cover over the
        // image is what blocks the key.
        go.AddComponent<BackButton>(b => { b.rayTarget = image; b.button = button; });
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        s.Step();

        Fingers.Back(s);
        Assert.Equal(1, clicks);

        DialogSystem.Instance!.Show("テスト", "OK");
        s.Step();
        Fingers.Back(s);                       // the dialog takes it
        Assert.Equal(1, clicks);
        // Waits until the dialog has gone, so that the next press can be held back by the cover
        // and by nothing else.
        rig.Session.StepUntil(() => !DialogSystem.Instance.IsShowing);

        // Made after the button under the same parent and stretched over the whole canvas, so it
        // lies in front of it. It has an Image and no button: covering is enough to stop the key.
        var cover = GameObject.CreateUI("Cover", screen);
        cover.RectTransform!.Stretch();
        cover.AddComponent<Image>();
        s.Step();
        Fingers.Back(s);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_shows_its_on_object_while_on_and_its_off_object_while_off()
    {
        using var s = new HeadlessSession();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var go = GameObject.CreateUI("Toggle", Canvas());
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        var on = new GameObject("On");
        var off = new GameObject("Off");
        go.AddComponent<ToggleObject>(t => { t.onObject = on; t.offObject = off; });
        // No tap has happened yet. The first step alone must bring both objects in line with a
        // toggle that starts off, as both were created active.
        s.Step();
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Fingers.Tap(s, go);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Fingers.Tap(s, go);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
    }

    [Fact]
    public void One_colour_drives_several_graphics_after_the_frames_updates()
    {
        using var s = new HeadlessSession();
        var screen = Canvas();
        var a = GameObject.CreateUI("A", screen).AddComponent<Image>();
        var b = GameObject.CreateUI("B", screen).AddComponent<Text>();
        // The targets are an Image and a Text on purpose: the colour has to reach different kinds
        // of graphic.
        var driver = GameObject.CreateUI("Driver", screen).AddComponent<ColorMultipleApply>(c => c.targets = [a, b]);
        s.Step();
        driver.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        // The colour is handed on during a step, so the targets are read only after one has run.
        s.Step();
        Assert.Equal(driver.Color, a.Color);
        Assert.Equal(driver.Color, b.Color);
        Assert.False(driver.RaycastTarget);
    }

    [Fact]
    public void Particles_switch_their_object_off_once_all_have_finished()
    {
        using var s = new HeadlessSession();
        var host = new GameObject("Effect");
        // Emission stops after 0.2 s and a particle lives 0.3 s, so the last one is gone about 0.5
        // s after the start. Looping must be off, or the effect would never finish and the host
        // would stay on.
        var ps = new GameObject("Sparks", host.Transform).AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.StartLifetime = 0.3f;
            p.RateOverTime = 30;
        });
        host.AddComponent<ParticleAutoEnd>();
        s.Step(3);
        Assert.True(host.ActiveSelf);
        // The limit of 120 steps turns an effect that does not end into a failed assertion instead
        // of an endless wait.
        Assert.True(s.StepUntil(() => !host.ActiveSelf, 120));
        Assert.False(ps.IsPlaying);

        // With no particle system below it there is nothing to wait for, so the object goes off
        // within one step.
        var empty = new GameObject("Empty");
        empty.AddComponent<ParticleAutoEnd>();
        s.Step();
        Assert.False(empty.ActiveSelf);
    }

    /// <summary>
    /// Counts calls instead of making a sound, so a test can tell one play from two.
    /// </summary>
    private sealed class Sound : ISoundEffect
    {
        public int Plays;
        public void Play() => Plays++;
    }

    [Fact]
    public void Switching_help_sections_plays_the_sound_once_and_set_toggle_none()
    {
        using var s = new HeadlessSession();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var screen = Canvas();
        // Switching off must be allowed, because a later tap closes the open section and leaves
        // the group with none on.
        var group = screen.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var sound = new Sound();
        (HelpTab tab, Toggle toggle, GameObject body) Section(string name, float y)
        {
            var go = GameObject.CreateUI(name, screen);
            // The two sections stand at y 200 and -200, apart from each other, so a tap on one
            // does not land on the other.
            go.RectTransform!.AnchoredPosition = new Vector2(0, y);
            go.AddComponent<Image>();
            var toggle = go.AddComponent<Toggle>(t => t.Group = group);
            var body = GameObject.CreateUI(name + "Body", screen);
            // The body starts hidden, so that seeing it active later proves the tab opened it.
            body.SetActive(false);
            var tab = go.AddComponent<HelpTab>(h => { h.parentObject = toggle; h.tabObject = body; h.isOverlay = true; h.soundSe = sound; });
            return (tab, toggle, body);
        }
        var a = Section("A", 200);
        var b = Section("B", -200);
        s.Step();

        Fingers.Tap(s, a.toggle.GameObject);
        Assert.True(a.body.ActiveSelf);
        Assert.Equal(1, sound.Plays);
        Fingers.Tap(s, b.toggle.GameObject);          // A goes off, B on: one sound
        Assert.True(b.body.ActiveSelf);
        Assert.False(a.body.ActiveSelf);
        Assert.Equal(2, sound.Plays);
        Fingers.Tap(s, b.toggle.GameObject);          // closing the open one
        Assert.False(b.body.ActiveSelf);
        Assert.Equal(3, sound.Plays);

        // Opening from code shows the body without a sound: the count stays at 3. The flag must be
        // false again afterwards, or a later tap would be affected by it.
        a.tab.SetToggle(true);
        Assert.True(a.body.ActiveSelf);
        Assert.Equal(3, sound.Plays);
        Assert.False(a.tab.seFlag);
        a.tab.SetToggle(true);                        // no change: nothing to silence later
        Assert.False(a.tab.seFlag);
    }

    [Fact]
    public void The_graph_header_shows_year_month_and_the_categorys_object()
    {
        using var s = new HeadlessSession();
        var screen = Canvas();
        var year = GameObject.CreateUI("Year", screen).AddComponent<Text>();
        var month = GameObject.CreateUI("Month", screen).AddComponent<Text>();
        var objs = Enumerable.Range(0, 3).Select(i => new GameObject("Category" + i)).ToArray();
        var head = screen.GameObject.AddComponent<DietGraphHeadDate>(h => { h.years = [year]; h.months = [month]; h.objs = objs; });
        // Category 1 is the index into the three objects, so only the second is active. The month
        // has no leading zero: February gives "2月".
        head.UpdateUI(new DateTime(2026, 2, 14), 1);
        Assert.Equal("2026", year.Value);
        Assert.Equal("2月", month.Value);
        Assert.Equal([false, true, false], objs.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void The_sensors_objects_follow_its_visibility()
    {
        using var s = new HeadlessSession();
        var sensorObject = new GameObject("Sensor");
        var sensor = sensorObject.AddComponent<DietGraphSSSensor>();
        var label = new GameObject("Label");
        sensor.AddObject(label);
        Assert.True(label.ActiveSelf);
        sensorObject.SetActive(false);
        Assert.False(label.ActiveSelf);
        // An object added while the sensor is hidden takes that state at once and does not wait
        // for the next change.
        var late = new GameObject("Late");
        sensor.AddObject(late);
        Assert.False(late.ActiveSelf);
        sensorObject.SetActive(true);
        Assert.True(label.ActiveSelf && late.ActiveSelf);
        // Removed while both are active, so the object keeps its last state and stays on when the
        // sensor goes off.
        sensor.RemoveObject(late);
        sensorObject.SetActive(false);
        Assert.True(late.ActiveSelf);
    }
}
