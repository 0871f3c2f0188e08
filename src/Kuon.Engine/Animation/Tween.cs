using Kuon.Engine.Core;

namespace Kuon.Engine.Animation;

/// <summary>
/// One running interpolation. It waits its delay, reads its start value when it begins, eases its
/// progress and writes the value every frame until its duration is over. <see cref="Kill"/> stops it
/// where it is without completion; <see cref="Complete"/> jumps to the end value and runs the
/// completion callback. A tween whose target object is destroyed ends silently.
/// </summary>
public sealed class Tween
{
    private readonly Func<Action<float>> begin;
    private Action<float>? apply;
    private Action? onComplete;
    private Action? onUpdate;
    private Func<float, float>? customEase;
    private float delayLeft;

    internal Tween(object? target, float duration, Func<Action<float>> begin)
    {
        Target = target;
        Duration = MathF.Max(0, duration);
        this.begin = begin;
    }

    /// <summary>What the tween animates (an object, a component, anything); used by <see cref="Tweens.Kill"/>.</summary>
    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Runs on unscaled time (ignores the time scale and pauses of game time).</summary>
    public bool Unscaled { get; private set; }
    /// <summary>Seconds of progress after the delay.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Still running or waiting: neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsCompleted { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>The delay is over and the start value has been read.</summary>
    public bool IsStarted => apply != null;

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); delayLeft = Delay; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; customEase = null; return this; }
    /// <summary>A curve of one's own: progress 0..1 in, eased progress out.</summary>
    public Tween SetEase(Func<float, float> curve) { customEase = curve; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action callback) { onComplete += callback; return this; }
    public Tween OnUpdate(Action callback) { onUpdate += callback; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops now. With <paramref name="complete"/> it first jumps to the end like <see cref="Complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        IsActive = false;
    }

    /// <summary>Jumps to the end value, runs the completion callback and stops.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetGone) { IsActive = false; return; }
        EnsureBegun();
        Elapsed = Duration;
        Write(1);
        Finish();
    }

    /// <summary>A wait for a timed routine: resumes when the tween has ended either way.</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitWhile(() => IsActive);

    private bool TargetGone => Target switch
    {
        GameObject go => go.IsDestroyed,
        Component c => c.IsDestroyed || c.GameObject.IsDestroyed,
        _ => false,
    };

    private void EnsureBegun() => apply ??= begin();

    private void Write(float progress)
    {
        float eased = customEase != null ? customEase(progress) : Easing.Evaluate(Ease, progress);
        apply!(eased);
        onUpdate?.Invoke();
    }

    private void Finish()
    {
        IsActive = false;
        IsCompleted = true;
        onComplete?.Invoke();
    }

    /// <summary>Moves the tween on by its share of this frame; false once it has ended.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; return false; }
        if (IsPaused) return true;
        float dt = Unscaled ? unscaledDelta : scaledDelta;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return true;
            dt = -delayLeft; // what is left of the frame after the delay
            delayLeft = 0;
        }
        EnsureBegun();
        Elapsed = MathF.Min(Duration, Elapsed + dt);
        if (Duration - Elapsed < 1e-5f) Elapsed = Duration; // summed frame times fall a hair short
        float progress = Duration <= 0 ? 1 : Elapsed / Duration;
        Write(progress);
        if (progress >= 1 && IsActive) Finish();
        return IsActive;
    }
}
