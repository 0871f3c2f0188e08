using Kuon.Engine.Core;

namespace Kuon.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters drive transitions between tagged
/// states and each layer's state clip is sampled every frame, cross-faded from the previous state while
/// a transition lasts, and layers above the first blended over it by their weight. Speed 0 freezes it.
/// Switched off and on again it starts over from the default states, unless <see cref="KeepStateOnDisable"/>.
/// A new controller can be set at any time (it starts at its defaults); a state's behaviours run as it is entered.
/// </summary>
public sealed class Animator : Component
{
    private static readonly List<Animator> live = new();
    private static readonly SnapshotPool<Animator> walks = new();
    private static IDisposable? pass;

    private sealed class LayerRun
    {
        public AnimatorState? State;
        // seconds in the state: a looping state may run for weeks, past what a float sum can step
        public double Time;
        public AnimatorState? Previous;
        public double PreviousTime;
        public float TransitionLeft;
        public float TransitionLength;
        public bool EndReported;
        public float Weight = 1;
    }

    private readonly Dictionary<string, float> values = new();
    private readonly Dictionary<string, AnimatorParameterType> types = new();
    private readonly Dictionary<(GameObject, ClipProperty, string), float> pose = new();
    private readonly Dictionary<(GameObject, ClipProperty, string), float> layerPose = new();
    // each clip's track targets, found once per binding rather than by path every frame
    private readonly Dictionary<AnimationClip, GameObject?[]> bound = new();
    private LayerRun[] runs = [];
    private AnimatorController? controller;
    private bool wasDisabled;

    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Keep parameters and states when the object is switched off and on.</summary>
    public bool KeepStateOnDisable { get; set; }
    /// <summary>Called with the layer index and state when a state is entered.</summary>
    public event Action<int, AnimatorState>? StateEntered;
    /// <summary>Called when a non-looping state's clip reaches its end.</summary>
    public event Action<int, AnimatorState>? ClipEnded;
    /// <summary>Called when the time passes an event of a playing clip.</summary>
    public event Action<string>? EventRaised;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    /// <summary>Back to the default states with the controller's parameter values; the tracks find their objects again.</summary>
    public void Rebind()
    {
        values.Clear(); types.Clear(); bound.Clear();
        if (controller == null) { runs = []; return; }
        foreach (var (name, (type, v)) in controller.Parameters) { types[name] = type; values[name] = v; }
        // the weights live per animator: one controller asset serves many animators
        runs = controller.Layers.Select(l => new LayerRun { Weight = l.Weight }).ToArray();
        for (int i = 0; i < runs.Length; i++) Enter(i, controller.Layers[i].Find(controller.Layers[i].DefaultState), 0);
    }

    public int LayerCount => runs.Length;

    protected internal override void OnEnable()
    {
        if (wasDisabled && !KeepStateOnDisable) Rebind();
        wasDisabled = false;
        if (!live.Contains(this)) live.Add(this);
        if (pass == null)
        {
            pass = EngineLoop.AddStage(FrameStage.Animators, () =>
            {
                var walk = walks.Take(live);
                try
                {
                    foreach (var a in walk)
                        if (a.IsActiveAndEnabled) a.Advance(a.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
                }
                finally { walks.Return(walk); }
            });
            EngineHooks.OnShutdown(() => { pass = null; live.Clear(); });
        }
    }

    protected internal override void OnDisable() { live.Remove(this); wasDisabled = true; }

    /// <summary>Fires a trigger: the next transition that asks for it takes it. Setting a trigger as a bool true does the same.</summary>
    public void SetTrigger(string name) => Set(name, 1);
    public void ResetTrigger(string name) => Set(name, 0);
    public void SetBool(string name, bool v) => Set(name, v ? 1 : 0);
    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0;
    public void SetInteger(string name, int v) => Set(name, v);
    public int GetInteger(string name) => values.TryGetValue(name, out var v) ? (int)v : 0;
    public void SetFloat(string name, float v) => Set(name, v);
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0;
    public bool HasParameter(string name) => types.ContainsKey(name);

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
        return new AnimatorStateInfo(s.Name, s.Tag, len > 0 ? (float)(r.Time / len) : 1f, len);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < runs.Length && runs[layer].TransitionLeft > 0;

    public void SetLayerWeight(int layer, float w) { if (layer >= 0 && layer < runs.Length) runs[layer].Weight = float.IsNaN(w) ? 0 : Math.Clamp(w, 0, 1); }
    public float GetLayerWeight(int layer) => layer >= 0 && layer < runs.Length ? runs[layer].Weight : 0;

    /// <summary>The layer's index by name; -1 when there is none.</summary>
    public int GetLayerIndex(string name) => controller?.Layers.FindIndex(l => l.Name == name) ?? -1;

    /// <summary>Jumps a layer to a state, at a normalised time of its clip.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0)
    {
        if (controller == null || layer < 0 || layer >= runs.Length) return;
        var s = controller.Layers[layer].Find(state);
        if (s == null) { Debug.LogWarning($"State '{state}' does not exist."); return; }
        Enter(layer, s, normalizedTime * s.Length);
        ApplyPose();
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
                double before = r.Time;
                r.Time += dt * r.State.Speed;
                if (r.Previous != null) r.PreviousTime += dt * r.Previous.Speed;
                if (r.TransitionLeft > 0)
                {
                    r.TransitionLeft -= dt;
                    if (r.TransitionLeft < 1e-5f) { r.TransitionLeft = 0; r.Previous = null; } // summed frames fall a hair short
                }
                RaiseEvents(r.State, before, r.Time);
            }
        }
        // the pose of this moment first, so the last keys of a clip that ends now are written
        ApplyPose();
        if (dt <= 0 && Speed == 0) return;
        bool changed = false;
        for (int i = 0; i < runs.Length; i++)
        {
            var r = runs[i];
            if (r.State == null) continue;
            var clip = r.State.Clip;
            if (clip != null && !clip.Loop && !r.EndReported && r.Time >= clip.Length)
            {
                r.EndReported = true;
                ClipEnded?.Invoke(i, r.State);
            }
            if (TryTransition(i)) changed = true;
        }
        if (changed) ApplyPose();
    }

    private void RaiseEvents(AnimatorState state, double from, double to)
    {
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || clip.Length <= 0) return;
        foreach (var ev in clip.Events)
        {
            bool hit;
            if (clip.Loop)
            {
                // count the crossings of this event's time across loops
                double a = (from - ev.Time) / clip.Length, b = (to - ev.Time) / clip.Length;
                hit = Math.Floor(b) > Math.Floor(a) || (from == 0 && ev.Time == 0);
            }
            else hit = (from < ev.Time || (from == 0 && ev.Time == 0)) && to >= ev.Time;
            if (!hit) continue;
            EventRaised?.Invoke(ev.Function);
            foreach (var c in GameObject.Components.ToArray())
                if (c is IAnimationEventReceiver rec && c.IsActiveAndEnabled)
                {
                    try { rec.OnAnimationEvent(ev.Function); } catch (Exception e) { Debug.LogException(e); }
                }
        }
    }

    private bool TryTransition(int layer)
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
                double nt = len > 0 ? r.Time / len : 1f;
                if (nt < t.ExitTime) continue;
            }
            if (!AllHold(t.Conditions)) continue;
            foreach (var c in t.Conditions)
                if (types.TryGetValue(c.Parameter, out var ty) && ty == AnimatorParameterType.Trigger) values[c.Parameter] = 0;
            var target = l.Find(t.To);
            if (target == null) { Debug.LogWarning($"Transition to missing state '{t.To}'."); continue; }
            var prev = r.State;
            double prevTime = r.Time;
            Enter(layer, target, 0);
            if (t.Duration > 0)
            {
                r.Previous = prev;
                r.PreviousTime = prevTime;
                r.TransitionLeft = r.TransitionLength = t.Duration;
            }
            return true;
        }
        return false;
    }

    // a loop, not All(Holds): the method group would be a new delegate for every transition looked at each frame
    private bool AllHold(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
            if (!Holds(c)) return false;
        return true;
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

    private void Enter(int layer, AnimatorState? state, double time)
    {
        var r = runs[layer];
        r.State = state;
        r.Time = time;
        r.Previous = null;
        r.TransitionLeft = r.TransitionLength = 0;
        r.EndReported = false;
        if (state == null) return;
        StateEntered?.Invoke(layer, state);
        foreach (var b in state.Behaviours)
        {
            try { AnimatorBehaviours.Enter(this, layer, state, b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static float ClipTime(AnimationClip clip, double t) =>
        (float)(clip.Loop && clip.Length > 0 ? t % clip.Length : Math.Min(t, clip.Length));

    private GameObject?[] Targets(AnimationClip clip)
    {
        if (!bound.TryGetValue(clip, out var targets)) bound[clip] = targets = clip.Bind(GameObject);
        // an object destroyed and made again under the same path is found once more
        for (int i = 0; i < targets.Length; i++)
            if (targets[i] is { IsDestroyed: true }) targets[i] = clip.Tracks[i].Resolve(GameObject);
        return targets;
    }

    /// <summary>Samples every layer, blends transitions and layer weights, and writes the result.</summary>
    private void ApplyPose()
    {
        if (controller == null) return;
        pose.Clear();
        for (int i = 0; i < runs.Length; i++)
        {
            var r = runs[i];
            float weight = i == 0 ? 1 : r.Weight;
            if (weight <= 0 || r.State?.Clip is not { } clip) continue;
            layerPose.Clear();
            if (r.Previous?.Clip is { } prevClip && r.TransitionLength > 0)
            {
                prevClip.Evaluate(Targets(prevClip), ClipTime(prevClip, r.PreviousTime), layerPose);
                float k = 1 - r.TransitionLeft / r.TransitionLength;
                foreach (var (key, v) in clip.EvaluateAll(Targets(clip), ClipTime(clip, r.Time)))
                {
                    // a track only the new clip has starts from what the object shows now
                    float from = layerPose.TryGetValue(key, out var pv) ? pv : pose.TryGetValue(key, out var bv) ? bv : AnimationClip.Read(key.Item1, key.Item2, key.Item3);
                    layerPose[key] = key.Item2 == ClipProperty.Active ? (k < 1 ? from : v) : from + (v - from) * k;
                }
            }
            else clip.Evaluate(Targets(clip), ClipTime(clip, r.Time), layerPose);
            foreach (var (key, v) in layerPose)
            {
                if (weight >= 1 || key.Item2 == ClipProperty.Active) { pose[key] = v; continue; }
                float under = pose.TryGetValue(key, out var pv) ? pv : AnimationClip.Read(key.Item1, key.Item2, key.Item3);
                pose[key] = under + (v - under) * weight;
            }
        }
        // activation last, so values land on objects before they are switched off
        foreach (var (key, v) in pose) if (key.Item2 != ClipProperty.Active) AnimationClip.Apply(key.Item1, key.Item2, v, key.Item3);
        foreach (var (key, v) in pose.ToArray()) if (key.Item2 == ClipProperty.Active) AnimationClip.Apply(key.Item1, key.Item2, v, key.Item3);
    }
}
