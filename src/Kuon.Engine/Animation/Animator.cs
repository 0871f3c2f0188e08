namespace Kuon.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters drive transitions between tagged
/// states, each state's clip is sampled every frame. Speed 0 freezes it.
/// </summary>
public sealed class Animator : Component
{
    private static readonly List<Animator> live = new();
    private static IDisposable? pass;

    private sealed class LayerRun
    {
        public AnimatorState? State;
        public float Time;
        public float TransitionLeft;
        public bool EndReported;
    }

    private readonly Dictionary<string, float> values = new();
    private readonly Dictionary<string, AnimatorParameterType> types = new();
    private LayerRun[] runs = [];
    private AnimatorController? controller;

    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Called with the layer index and state when a state is entered.</summary>
    public event Action<int, AnimatorState>? StateEntered;
    /// <summary>Called when a non-looping state's clip reaches its end.</summary>
    public event Action<int, AnimatorState>? ClipEnded;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear(); types.Clear();
            if (value == null) { runs = []; return; }
            foreach (var (name, (type, v)) in value.Parameters) { types[name] = type; values[name] = v; }
            runs = value.Layers.Select(_ => new LayerRun()).ToArray();
            for (int i = 0; i < runs.Length; i++) Enter(i, value.Layers[i].Find(value.Layers[i].DefaultState));
        }
    }

    protected internal override void OnEnable()
    {
        // an animator starts over from its default states each time its object is shown
        if (controller != null) Controller = controller;
        if (!live.Contains(this)) live.Add(this);
        if (pass == null)
        {
            pass = EngineLoop.AddStage(FrameStage.Animators, () =>
            {
                foreach (var a in live.ToArray())
                    if (a.IsActiveAndEnabled) a.Advance(a.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            });
            EngineHooks.OnShutdown(() => { pass = null; live.Clear(); });
        }
    }

    protected internal override void OnDisable() => live.Remove(this);

    public void SetTrigger(string name) => Set(name, 1);
    public void ResetTrigger(string name) => Set(name, 0);
    public void SetBool(string name, bool v) => Set(name, v ? 1 : 0);
    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0;
    public void SetInteger(string name, int v) => Set(name, v);
    public int GetInteger(string name) => values.TryGetValue(name, out var v) ? (int)v : 0;
    public void SetFloat(string name, float v) => Set(name, v);
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0;

    private void Set(string name, float v)
    {
        if (!types.ContainsKey(name)) { Debug.LogWarning($"Parameter '{name}' does not exist."); return; }
        values[name] = v;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= runs.Length || runs[layer].State is not { } s) return default;
        var r = runs[layer];
        float len = s.Length;
        return new AnimatorStateInfo(s.Name, s.Tag, len > 0 ? r.Time / len : 1f, len);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < runs.Length && runs[layer].TransitionLeft > 0;

    public void SetLayerWeight(int layer, float w) { if (controller != null && layer < controller.Layers.Count) controller.Layers[layer].Weight = w; }

    /// <summary>Jumps a layer to a state from its start.</summary>
    public void Play(string state, int layer = 0)
    {
        if (controller == null || layer >= runs.Length) return;
        Enter(layer, controller.Layers[layer].Find(state));
        Sample(layer);
    }

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds at the current speed, now.</summary>
    public void Advance(float dt)
    {
        if (controller == null) return;
        dt *= Speed;
        for (int i = 0; i < runs.Length; i++)
        {
            var r = runs[i];
            if (r.State == null) continue;
            if (dt > 0)
            {
                r.Time += dt * r.State.Speed;
                if (r.TransitionLeft > 0) r.TransitionLeft = MathF.Max(0, r.TransitionLeft - dt);
            }
            var clip = r.State.Clip;
            if (clip != null && !clip.Loop && !r.EndReported && r.Time >= clip.Length)
            {
                r.EndReported = true;
                ClipEnded?.Invoke(i, r.State);
            }
            if (dt > 0 || Speed != 0) TryTransition(i);
            Sample(i);
        }
    }

    private void TryTransition(int layer)
    {
        var l = controller!.Layers[layer];
        var r = runs[layer];
        foreach (var t in l.Transitions)
        {
            if (t.From != null && t.From != r.State!.Name) continue;
            if (t.From == null && t.To == r.State!.Name) continue;
            if (t.HasExitTime)
            {
                float len = r.State!.Length;
                float nt = len > 0 ? r.Time / len : 1f;
                if (nt < t.ExitTime) continue;
            }
            if (!t.Conditions.All(Holds)) continue;
            foreach (var c in t.Conditions)
                if (types.TryGetValue(c.Parameter, out var ty) && ty == AnimatorParameterType.Trigger) values[c.Parameter] = 0;
            Enter(layer, l.Find(t.To));
            r.TransitionLeft = t.Duration;
            return;
        }
    }

    private bool Holds(AnimatorCondition c)
    {
        float v = values.TryGetValue(c.Parameter, out var x) ? x : 0;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Enter(int layer, AnimatorState? state)
    {
        var r = runs[layer];
        r.State = state;
        r.Time = 0;
        r.EndReported = false;
        if (state != null) StateEntered?.Invoke(layer, state);
    }

    private void Sample(int layer)
    {
        var r = runs[layer];
        var clip = r.State?.Clip;
        if (clip == null || controller!.Layers[layer].Weight <= 0) return;
        float t = clip.Loop && clip.Length > 0 ? r.Time % clip.Length : MathF.Min(r.Time, clip.Length);
        clip.Sample(GameObject, t);
    }
}
