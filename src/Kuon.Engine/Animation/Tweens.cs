using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Animation;

/// <summary>
/// Starts tweens and runs them once per frame in the tween pass (after Update and the timed routines,
/// before the animators). A tween made during a frame takes its first step in that frame's pass.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> running = new();
    private static readonly SnapshotPool<Tween> walks = new();
    private static IDisposable? pass;

    /// <summary>Tweens that are running or waiting on their delay.</summary>
    public static int ActiveCount => running.Count(t => t.IsActive);

    private static Tween Add(Tween t)
    {
        if (pass == null)
        {
            pass = EngineLoop.AddStage(FrameStage.Tweens, StepAll);
            EngineHooks.OnShutdown(() => { pass = null; running.Clear(); });
        }
        running.Add(t);
        return t;
    }

    private static void StepAll()
    {
        if (running.Count == 0) return;
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        var walk = walks.Take(running);
        try
        {
            foreach (var t in walk)
            {
                try { t.Step(dt, udt); }
                catch (Exception e) { Debug.LogException(e); t.Kill(); }
            }
        }
        finally { walks.Return(walk); }
        running.RemoveAll(t => !t.IsActive);
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, written through <paramref name="setter"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter, object? target = null) =>
        Add(new Tween(target, duration, () => e => setter(from + (to - from) * e)));

    /// <summary>A float from its value when the tween begins to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Add(new Tween(target, duration, () => { float from = getter(); return e => setter(from + (to - from) * e); }));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null) =>
        Add(new Tween(target, duration, () => { var from = getter(); return e => setter(from + (to - from) * e); }));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, object? target = null) =>
        Add(new Tween(target, duration, () => { var from = getter(); return e => setter(from + (to - from) * e); }));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null) =>
        Add(new Tween(target, duration, () => { var from = getter(); return e => setter(LerpUnclamped(from, to, e)); }));

    /// <summary>World position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) =>
        To(() => t.Position, v => t.Position = v, to, duration, t);

    public static Tween MoveLocal(Transform t, Vector3 to, float duration) =>
        To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t);

    /// <summary>A rectangle's anchored position (layout units).</summary>
    public static Tween MoveAnchored(RectTransform rt, Vector2 to, float duration) =>
        To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, duration, rt);

    public static Tween Scale(Transform t, Vector3 to, float duration) =>
        To(() => t.LocalScale, v => t.LocalScale = v, to, duration, t);

    public static Tween Color(Graphic g, Color to, float duration) =>
        To(() => g.Color, c => g.Color = c, to, duration, g);

    /// <summary>Only the alpha of a graphic's colour.</summary>
    public static Tween Fade(Graphic g, float alpha, float duration) =>
        To(() => g.Color.A, a => g.Color = g.Color with { A = a }, alpha, duration, g);

    /// <summary>The alpha of a group or anything else with one.</summary>
    public static Tween Fade(IAlphaTarget a, float alpha, float duration) =>
        To(() => a.Alpha, v => a.Alpha = v, alpha, duration, a);

    public static Tween Volume(IVolumeTarget v, float to, float duration) =>
        To(() => v.Volume, x => v.Volume = Math.Clamp(x, 0, 1), to, duration, v);

    /// <summary>
    /// Moves along a Catmull-Rom curve that starts at the transform's position when the tween begins and
    /// passes through every point (world space, or the parent's space with <paramref name="local"/>).
    /// </summary>
    public static Tween Path(Transform t, IReadOnlyList<Vector3> points, float duration, bool local = false)
    {
        var pts = points.ToArray();
        return Add(new Tween(t, duration, () =>
        {
            var all = new List<Vector3>(pts.Length + 1) { local ? t.LocalPosition : t.Position };
            all.AddRange(pts);
            var curve = new CatmullRom(all);
            return e =>
            {
                var p = curve.Evaluate(e);
                if (local) t.LocalPosition = p; else t.Position = p;
            };
        }));
    }

    /// <summary>Calls <paramref name="callback"/> after a delay (as the completion of an empty tween).</summary>
    public static Tween Delay(float seconds, Action callback, bool unscaled = false, object? target = null) =>
        Add(new Tween(target, 0, () => _ => { })).SetDelay(seconds).SetUnscaled(unscaled).OnComplete(callback);

    /// <summary>Ends every tween on the target; with <paramref name="complete"/> they jump to their end first.
    /// Returns how many were ended.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in running.ToArray())
        {
            if (!t.IsActive || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (var t in running.ToArray())
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        running.RemoveAll(t => !t.IsActive);
        return n;
    }

    public static bool IsTweening(object target) => running.Any(t => t.IsActive && Equals(t.Target, target));

    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
