/*
 * Checks how queued window events are dealt out to frames, so that a burst arriving in one poll
 * still shows each press, release and edit. The first tests enqueue straight into an InputState
 * and read it after each BeginFrame. The last two feed the same kinds of events through the
 * headless backend and look at the effect on a button, an input field and the back key. Events
 * must be queued before the frame that is meant to see them.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.Tests.UI;
using Kuon.Engine.UI;
using Kuon.TestSupport;

namespace Kuon.Engine.Tests.Platform;

public class InputEventTests
{
    private static readonly Vector2 At = new(100, 200);

    // what one frame shows of the events: edges of the pointer and keys, and the text typed, in a short form
    private static string Frame(InputState s)
    {
        var parts = new List<string>();
        if (s.PrimaryPressed) parts.Add("press");
        if (s.PrimaryReleased) parts.Add("release");
        if (s.SecondaryPressed) parts.Add("press2");
        if (s.SecondaryReleased) parts.Add("release2");
        // Keys are sorted so that the text does not depend on the order in which the state lists
        // them.
        parts.AddRange(s.KeysPressed.Order().Select(k => "+" + k));
        parts.AddRange(s.KeysRepeated.Order().Select(k => "~" + k));
        parts.AddRange(s.KeysReleased.Order().Select(k => "-" + k));
        if (s.TypedText.Length > 0) parts.Add("'" + s.TypedText + "'");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// BeginFrame comes before each reading because it moves queued events into the state. A frame
    /// without edges or text gives an empty string.
    /// </summary>
    private static List<string> Frames(InputState s, int count)
    {
        var frames = new List<string>();
        for (int i = 0; i < count; i++) { s.BeginFrame(); frames.Add(Frame(s)); }
        return frames;
    }

    /// <summary>
    /// Each row holds a name, the events of one burst and the expected text of each frame. A new
    /// frame starts where an event would hide an earlier one: down, up, down of Backspace needs
    /// three frames, while A and B going down fit in one. A closing "" shows that nothing is left
    /// over or reported twice.
    /// </summary>
    public static TheoryData<string, WindowEvent[], string[]> Bursts => new()
    {
        { "a click in one poll: press, then release", [WindowEvent.ButtonDown(0, At), WindowEvent.ButtonUp(0, At)], ["press", "release", ""] },
        { "a double click", [WindowEvent.ButtonDown(0, At), WindowEvent.ButtonUp(0, At), WindowEvent.ButtonDown(0, At), WindowEvent.ButtonUp(0, At)],
            ["press", "release", "press", "release"] },
        { "a quick key: down, then up", [WindowEvent.KeyDown(Key.Escape), WindowEvent.KeyUp(Key.Escape)], ["+Escape", "-Escape", ""] },
        { "different keys share a frame", [WindowEvent.KeyDown(Key.A), WindowEvent.KeyDown(Key.B)], ["+A +B", ""] },
        { "each Backspace of a burst", [WindowEvent.KeyDown(Key.Backspace), WindowEvent.KeyUp(Key.Backspace), WindowEvent.KeyDown(Key.Backspace),
            WindowEvent.KeyUp(Key.Backspace), WindowEvent.KeyDown(Key.Backspace)], ["+Backspace", "-Backspace", "+Backspace", "-Backspace", "+Backspace"] },
        { "a held key repeats", [WindowEvent.KeyDown(Key.Backspace), WindowEvent.KeyRepeat(Key.Backspace), WindowEvent.KeyRepeat(Key.Backspace)],
            ["+Backspace", "~Backspace", "~Backspace", ""] },
        { "a character goes with its key", [WindowEvent.KeyDown(Key.A), WindowEvent.Typed("a"), WindowEvent.KeyUp(Key.A)], ["+A 'a'", "-A"] },
        { "text after Backspace waits for the next frame", [WindowEvent.Typed("ab"), WindowEvent.KeyDown(Key.Backspace), WindowEvent.Typed("c")],
            ["'ab'", "+Backspace", "'c'", ""] },
        { "the modifier makes the left button the second finger too", [WindowEvent.KeyDown(Key.LeftControl), WindowEvent.ButtonDown(0, At),
            WindowEvent.ButtonUp(0, At)], ["press press2 +LeftControl", "release release2", ""] },
        { "the right button is the second finger", [WindowEvent.ButtonDown(1, At), WindowEvent.ButtonUp(1, At)], ["press2", "release2", ""] },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Events_that_arrive_together_reach_the_frames_in_order_and_none_is_lost(string name, WindowEvent[] events, string[] frames)
    {
        var s = new InputState();
        foreach (var e in events) s.Enqueue(e);
        // The expected array also sets how many frames are run, so a row sees leftovers only if it
        // ends with an empty frame.
        var seen = Frames(s, frames.Length);
        Assert.True(frames.SequenceEqual(seen), name + ": " + string.Join(" | ", seen));
    }

    /// <summary>
    /// The first move and the press share a frame, and the press position (100, 200) wins over (5,
    /// 5). The later moves must not shift that press, so they show one frame afterwards.
    /// </summary>
    [Fact]
    public void A_press_keeps_its_own_place_and_a_move_after_it_waits()
    {
        var s = new InputState();
        s.Enqueue(WindowEvent.Move(new Vector2(5, 5)));
        s.Enqueue(WindowEvent.ButtonDown(0, At));
        s.Enqueue(WindowEvent.Move(new Vector2(300, 300)));
        s.Enqueue(WindowEvent.Move(new Vector2(310, 320)));
        s.BeginFrame();
        Assert.True(s.PrimaryPressed && s.PrimaryDown);
        Assert.Equal(At, s.PointerPosition);
        s.BeginFrame();
        Assert.Equal(new Vector2(310, 320), s.PointerPosition); // the moves in between collapsed to the last
        Assert.True(s.PrimaryDown && !s.PrimaryPressed);
        Assert.Equal(0, s.PendingCount);
    }

    [Fact]
    public void A_flood_of_events_is_taken_at_once_instead_of_piling_up()
    {
        var s = new InputState();
        // This queues twice MaxPending events. Down and up of one key cannot share a frame, so at
        // the normal pace the queue would shrink by only one event per frame.
        for (int i = 0; i < InputState.MaxPending; i++) { s.Enqueue(WindowEvent.KeyDown(Key.A)); s.Enqueue(WindowEvent.KeyUp(Key.A)); }
        s.BeginFrame();
        Assert.True(s.PendingCount <= InputState.MaxPending / 2);
        // The loop is bounded so that a queue that never empties fails the test instead of hanging
        // it.
        for (int i = 0; i < InputState.MaxPending && s.PendingCount > 0; i++) s.BeginFrame();
        Assert.Equal(0, s.PendingCount);
        // The last event was a key up, so catching up must not leave the key held.
        Assert.DoesNotContain(Key.A, s.KeysDown);
    }

    [Fact]
    public void A_click_whose_press_and_release_arrive_in_one_frame_presses_the_button()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        int clicks = 0;
        var b = Ui.Button(root.Transform, "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        s.Step();
        var centre = Ui.Center(b.GameObject);
        s.Backend.Feed(WindowEvent.Move(centre), WindowEvent.ButtonDown(0, centre), WindowEvent.ButtonUp(0, centre));
        s.Step();
        // The release falls in the frame after the press, so the click needs this second step.
        s.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Quick_keys_in_one_frame_each_edit_the_field()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var go = Ui.Rect(root.Transform, "Field", Vector2.Zero, new Vector2(400, 80));
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        Ui.Tap(s, go);
        Assert.True(field.IsFocused);
        // Seven letters, then five deletions (four key downs and one repeat) leave "ab", and the
        // final "x" makes "abx". One lost or merged Backspace would leave an extra letter.
        var burst = new List<WindowEvent> { WindowEvent.Typed("abcdefg") };
        for (int i = 0; i < 3; i++) { burst.Add(WindowEvent.KeyDown(Key.Backspace)); burst.Add(WindowEvent.KeyUp(Key.Backspace)); }
        burst.Add(WindowEvent.KeyDown(Key.Backspace));
        burst.Add(WindowEvent.KeyRepeat(Key.Backspace));
        burst.Add(WindowEvent.KeyUp(Key.Backspace));
        burst.Add(WindowEvent.Typed("x"));
        s.Backend.Feed([.. burst]);
        // Text, downs, repeat and ups are spread over at most eleven frames, so twelve steps drain
        // the burst.
        for (int i = 0; i < 12; i++) s.Step();
        Assert.Equal("abx", field.Text);
        // Escape, quick as it was, still reaches the frame
        s.Backend.Feed(WindowEvent.KeyDown(Key.Escape), WindowEvent.KeyUp(Key.Escape));
        bool back = false;
        // The key edge lasts a single frame, so the result is gathered over all three steps.
        for (int i = 0; i < 3; i++) { s.Step(); back |= Input.GetBackKeyDown(); }
        Assert.True(back);
    }
}
