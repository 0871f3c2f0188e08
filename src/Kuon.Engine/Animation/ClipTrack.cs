using Kuon.Engine.Core;

namespace Kuon.Engine.Animation;

/// <summary>Keyframes of one property on one object (a path below the animator's object; "" is the object itself).</summary>
public sealed class ClipTrack(string path, ClipProperty property, params (float time, float value)[] keys)
{
    public string Path { get; } = path;
    private readonly string[] steps = path.Length == 0 ? [] : path.Split('/');
    public ClipProperty Property { get; } = property;
    public (float time, float value)[] Keys { get; } = keys;
    /// <summary>The named value animated (a model parameter's or part's name); empty for the other properties.</summary>
    public string Name { get; init; } = "";
    /// <summary>Easing between each pair of keys; linear unless set.</summary>
    public Ease Ease { get; init; } = Ease.Linear;

    /// <summary>The object the track drives below <paramref name="root"/>, or null.</summary>
    public GameObject? Resolve(GameObject root)
    {
        var t = root.Transform;
        foreach (var name in steps)
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                if (!c.IsDestroyed && c.GameObject.Name == name) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t.GameObject;
    }

    public float Evaluate(float t)
    {
        if (Keys.Length == 0) return 0;
        if (t <= Keys[0].time) return Keys[0].value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].time)
            {
                var (t0, v0) = Keys[i - 1];
                var (t1, v1) = Keys[i];
                if (Property == ClipProperty.Active) return t >= t1 ? v1 : v0; // a flag steps, it does not fade
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * Easing.Evaluate(Ease, (t - t0) / (t1 - t0));
            }
        }
        return Keys[^1].value;
    }
}
