namespace Kuon.Engine.Animation;

/// <summary>
/// The panels' shared animations, written once: a dialog that pops open and fades closed, and a page
/// that slides in and out in four directions. Each builder returns a controller for an animator whose
/// object is always active; the animated panel is the child at <c>path</c> ("" for the animator's own
/// object). Resting states carry the tags the screens wait for.
/// </summary>
public static class PanelClips
{
    public const float OpenTime = 0.2f;
    public const float CloseTime = 0.15f;
    public const float SlideTime = 0.25f;

    /// <summary>Tags of the dialog states.</summary>
    public const string TagOff = "Off", TagOpen = "Open", TagOn = "On", TagClose = "Close";
    /// <summary>Tag of the page states that rest (shown or hidden).</summary>
    public const string TagLoop = "Loop";

    /// <summary>Where a page comes from or goes to: the page moves in this direction.</summary>
    public enum Slide { None = 0, Left = 1, Right = 2, Up = 3, Down = 4 }

    public static AnimationClip Open(string path, float time = OpenTime) => new("Open", time, false,
        new ClipTrack(path, ClipProperty.Active, (0, 1)),
        new ClipTrack(path, ClipProperty.Alpha, (0, 0), (time, 1)) { Ease = Ease.OutQuad },
        new ClipTrack(path, ClipProperty.ScaleX, (0, 0.9f), (time, 1)) { Ease = Ease.OutBack },
        new ClipTrack(path, ClipProperty.ScaleY, (0, 0.9f), (time, 1)) { Ease = Ease.OutBack });

    public static AnimationClip Shown(string path) => new("On", 1, true,
        new ClipTrack(path, ClipProperty.Alpha, (0, 1)),
        new ClipTrack(path, ClipProperty.ScaleX, (0, 1)),
        new ClipTrack(path, ClipProperty.ScaleY, (0, 1)));

    /// <summary>Fades out and ends by switching the panel off.</summary>
    public static AnimationClip Close(string path, float time = CloseTime) => new("Close", time, false,
        new ClipTrack(path, ClipProperty.Alpha, (0, 1), (time, 0)) { Ease = Ease.InQuad },
        new ClipTrack(path, ClipProperty.ScaleX, (0, 1), (time, 0.95f)),
        new ClipTrack(path, ClipProperty.ScaleY, (0, 1), (time, 0.95f)),
        new ClipTrack(path, ClipProperty.Active, (0, 1), (time, 0)));

    /// <summary>
    /// A dialog driven by one bool: off (tag "Off") → open (tag "Open") → shown (tag "On") while it is true;
    /// close (tag "Close", ends with the panel switched off) → off once it turns false.
    /// </summary>
    public static AnimatorController Dialog(string path, string enableParam = "Enable", float openTime = OpenTime, float closeTime = CloseTime)
    {
        var controller = new AnimatorController().Parameter(enableParam, AnimatorParameterType.Bool);
        var layer = new AnimatorLayer("Base", "Off");
        layer.States.Add(new AnimatorState("Off", null, TagOff));
        layer.States.Add(new AnimatorState("Open", Open(path, openTime), TagOpen));
        layer.States.Add(new AnimatorState("On", Shown(path), TagOn));
        layer.States.Add(new AnimatorState("Close", Close(path, closeTime), TagClose));
        var on = new AnimatorCondition(enableParam, AnimatorConditionMode.If);
        var off = new AnimatorCondition(enableParam, AnimatorConditionMode.IfNot);
        layer.Transitions.Add(new AnimatorTransition("Off", "Open", on));
        layer.Transitions.Add(new AnimatorTransition("Open", "On") { HasExitTime = true });
        layer.Transitions.Add(new AnimatorTransition("Open", "Close", off));
        layer.Transitions.Add(new AnimatorTransition("On", "Close", off));
        layer.Transitions.Add(new AnimatorTransition("Close", "Off") { HasExitTime = true });
        layer.Transitions.Add(new AnimatorTransition("Close", "Open", on));
        controller.Layers.Add(layer);
        return controller;
    }

    private static (float x, float y) Offset(Slide s) => s switch
    {
        Slide.Left => (1, 0),   // moving left: comes from the right
        Slide.Right => (-1, 0),
        Slide.Up => (0, -1),    // moving up: comes from below
        Slide.Down => (0, 1),
        _ => (0, 0),
    };

    /// <summary>The panel slides from one side into place.</summary>
    public static AnimationClip SlideIn(string path, Slide direction, float time = SlideTime)
    {
        var (x, y) = Offset(direction);
        return new AnimationClip("In" + direction, time, false,
            new ClipTrack(path, ClipProperty.Active, (0, 1)),
            new ClipTrack(path, ClipProperty.SlideX, (0, x), (time, 0)) { Ease = Ease.OutCubic },
            new ClipTrack(path, ClipProperty.SlideY, (0, y), (time, 0)) { Ease = Ease.OutCubic });
    }

    /// <summary>The panel slides out to the other side and ends switched off.</summary>
    public static AnimationClip SlideOut(string path, Slide direction, float time = SlideTime)
    {
        var (x, y) = Offset(direction);
        return new AnimationClip("Out" + direction, time, false,
            new ClipTrack(path, ClipProperty.SlideX, (0, 0), (time, -x)) { Ease = Ease.InOutCubic },
            new ClipTrack(path, ClipProperty.SlideY, (0, 0), (time, -y)) { Ease = Ease.InOutCubic },
            new ClipTrack(path, ClipProperty.Active, (0, 1), (time, 0)));
    }

    /// <summary>
    /// A page driven by an int (the slide, 0 for at once) and a bool (shown): resting states "Shown" and
    /// "Hidden" carry the tag "Loop"; "In…" and "Out…" states slide it. A page that is switched off and
    /// on again starts hidden. The hidden state writes nothing, so it never fights the page's activation.
    /// </summary>
    public static AnimatorController Page(string path = "", string typeParam = "IsType", string enableParam = "IsEnable", float time = SlideTime)
    {
        var controller = new AnimatorController()
            .Parameter(typeParam, AnimatorParameterType.Int)
            .Parameter(enableParam, AnimatorParameterType.Bool);
        var layer = new AnimatorLayer("Base", "Hidden");
        layer.States.Add(new AnimatorState("Hidden", null, TagLoop));
        layer.States.Add(new AnimatorState("Shown", new AnimationClip("Shown", 1, true,
            new ClipTrack(path, ClipProperty.Active, (0, 1)),
            new ClipTrack(path, ClipProperty.SlideX, (0, 0)),
            new ClipTrack(path, ClipProperty.SlideY, (0, 0))), TagLoop));
        layer.States.Add(new AnimatorState("OutNone", new AnimationClip("OutNone", 0, false,
            new ClipTrack(path, ClipProperty.Active, (0, 0)))));
        var on = new AnimatorCondition(enableParam, AnimatorConditionMode.If);
        var off = new AnimatorCondition(enableParam, AnimatorConditionMode.IfNot);
        AnimatorCondition Type(int t) => new(typeParam, AnimatorConditionMode.Equals, t);
        string[] restingOrOut = ["Hidden", "OutNone"];
        string[] shownOrIn = ["Shown"];
        foreach (var d in new[] { Slide.Left, Slide.Right, Slide.Up, Slide.Down })
        {
            layer.States.Add(new AnimatorState("In" + d, SlideIn(path, d, time)));
            layer.States.Add(new AnimatorState("Out" + d, SlideOut(path, d, time)));
            restingOrOut = [.. restingOrOut, "Out" + d];
            shownOrIn = [.. shownOrIn, "In" + d];
        }
        foreach (var from in restingOrOut)
        {
            layer.Transitions.Add(new AnimatorTransition(from, "Shown", on, Type(0)));
            foreach (var d in new[] { Slide.Left, Slide.Right, Slide.Up, Slide.Down })
                layer.Transitions.Add(new AnimatorTransition(from, "In" + d, on, Type((int)d)));
        }
        foreach (var from in shownOrIn)
        {
            layer.Transitions.Add(new AnimatorTransition(from, "OutNone", off, Type(0)));
            foreach (var d in new[] { Slide.Left, Slide.Right, Slide.Up, Slide.Down })
                layer.Transitions.Add(new AnimatorTransition(from, "Out" + d, off, Type((int)d)));
        }
        foreach (var d in new[] { Slide.Left, Slide.Right, Slide.Up, Slide.Down })
        {
            layer.Transitions.Add(new AnimatorTransition("In" + d, "Shown") { HasExitTime = true });
            layer.Transitions.Add(new AnimatorTransition("Out" + d, "Hidden") { HasExitTime = true });
        }
        layer.Transitions.Add(new AnimatorTransition("OutNone", "Hidden") { HasExitTime = true });
        controller.Layers.Add(layer);
        return controller;
    }
}
