using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.Effects;

/// <summary>
/// An emitter of particles on an object: emission by rate and bursts from a shape, start values per
/// particle, gravity, a velocity added over the lifetime, fading and shrinking. It simulates in game
/// time; a <see cref="ParticleSystemRenderer"/> on the same object draws it.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Acceleration of a gravity modifier of 1, in canvas units per second squared.</summary>
    public const float Gravity = 981f;
    private const float PrewarmStep = 1f / 30f;

    private Particle[] particles = new Particle[16];
    private int count;
    private bool playing, emitting;
    private float time, emitDebt;
    private Random? rng;

    // main
    /// <summary>Length of one cycle in seconds; bursts repeat each cycle of a looping system.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    /// <summary>A looping system starts as if it had run a whole cycle already.</summary>
    public bool Prewarm { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxValue StartLifetime { get; set; } = 5f;
    public MinMaxValue StartSpeed { get; set; } = 5f;
    public MinMaxValue StartSize { get; set; } = 10f;
    /// <summary>Degrees.</summary>
    public MinMaxValue StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMaxValue AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's colour is a random mix of <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    // emission
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // shape
    public ParticleShapeType Shape { get; set; } = ParticleShapeType.Point;
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Scales the shape: the box's size, the circle's axes.</summary>
    public Vector3 ShapeScale { get; set; } = Vector3.One;
    /// <summary>Direction of the start velocity in the emitter's space (y up).</summary>
    public Vector2 Direction { get; set; } = new(0, 1);
    /// <summary>Degrees around <see cref="Direction"/> that start velocities spread over; 360 for all ways.</summary>
    public float Spread { get; set; }

    // over lifetime
    /// <summary>A constant velocity added to every particle's own, in canvas units per second.</summary>
    public float VelocityOverLifetimeX { get; set; }
    public float VelocityOverLifetimeY { get; set; }
    /// <summary>Fractions of the lifetime over which a particle fades in and out.</summary>
    public float FadeIn { get; set; }
    public float FadeOut { get; set; }
    /// <summary>Size factor at the end of a particle's life (1 keeps the start size).</summary>
    public float EndSize { get; set; } = 1f;
    /// <summary>Sideways sway of each particle: amplitude in canvas units and frequency in hertz.</summary>
    public float SwayAmplitude { get; set; }
    public float SwayFrequency { get; set; }

    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    public bool IsStopped => !playing;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);
    private Random Rng => rng ??= new Random();

    /// <summary>Makes the draws repeatable (tests, pictures to compare).</summary>
    public void SetRandomSeed(int seed) => rng = new Random(seed);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable() => StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear);

    protected internal override void Update()
    {
        if (playing) Simulate(Kuon.Engine.Core.Time.DeltaTime);
    }

    /// <summary>Starts emitting (and the systems below it, unless told otherwise). A running system goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) foreach (var c in Children()) c.PlaySelf();
    }

    /// <summary>Stops emitting; live particles finish their lives unless the behaviour clears them.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(behavior);
        if (withChildren) foreach (var c in Children()) c.StopSelf(behavior);
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (!emitting) playing = false;
        if (withChildren) foreach (var c in Children()) c.Clear(false);
    }

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (emitting || count > 0) return true;
        return withChildren && Children().Any(c => c.emitting || c.count > 0);
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        for (int i = 0; i < n; i++) Spawn();
        if (count > 0) playing = true;
    }

    /// <summary>Runs the system forward by a time, as the frames would.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (emitting) Emission(dt);
        Age(dt);
        if (!emitting && count == 0) playing = false;
    }

    private IEnumerable<ParticleSystem> Children() =>
        GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Where(p => p != this);

    private void PlaySelf()
    {
        if (playing && emitting) return;
        bool fresh = !playing;
        playing = emitting = true;
        time = 0;
        emitDebt = 0;
        FireBursts(-1f, 0f);
        if (fresh && Prewarm && Looping && count == 0)
        {
            for (float t = 0; t < Duration; t += PrewarmStep) Simulate(PrewarmStep);
            playing = emitting = true;
        }
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        if (count == 0) playing = false;
    }

    private void Emission(float dt)
    {
        float start = time;
        time += dt;
        emitDebt += RateOverTime * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        for (int i = 0; i < n; i++) Spawn();
        float duration = Duration > 0 ? Duration : 0.0001f;
        if (time >= duration)
        {
            FireBursts(start, duration);
            if (Looping)
            {
                time %= duration;
                FireBursts(-1f, time);
            }
            else
            {
                time = duration;
                emitting = false;
            }
        }
        else FireBursts(start, time);
    }

    /// <summary>Bursts whose time lies in (from, to]; a burst at 0 fires when a cycle starts (from = -1).</summary>
    private void FireBursts(float from, float to)
    {
        foreach (var b in Bursts)
            if (b.Time > from && b.Time <= to)
                for (int i = 0; i < b.Count; i++) Spawn();
    }

    private void Spawn()
    {
        if (count >= MaxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
        var r = Rng;
        Vector2 local = Shape switch
        {
            ParticleShapeType.Circle => InDisc(r) * ShapeRadius * new Vector2(ShapeScale.X, ShapeScale.Y),
            ParticleShapeType.Box => new Vector2((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * new Vector2(ShapeScale.X, ShapeScale.Y),
            _ => Vector2.Zero,
        };
        var dir = Direction.LengthSquared() > 0 ? Vector2.Normalize(Direction) : new Vector2(0, 1);
        if (Spread != 0)
        {
            float a = ((float)r.NextDouble() - 0.5f) * Spread * MathF.PI / 180f;
            dir = new Vector2(dir.X * MathF.Cos(a) - dir.Y * MathF.Sin(a), dir.X * MathF.Sin(a) + dir.Y * MathF.Cos(a));
        }
        Vector2 pos = local;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var m = Transform.LocalToWorld;
            var p3 = Vector3.Transform(new Vector3(local, 0), m);
            pos = new Vector2(p3.X, p3.Y);
            var d3 = Vector3.TransformNormal(new Vector3(dir, 0), m);
            var d2 = new Vector2(d3.X, d3.Y);
            if (d2.LengthSquared() > 0) dir = Vector2.Normalize(d2);
        }
        var start = StartColor;
        if (StartColorMax is { } max) start = Color.Lerp(start, max, (float)r.NextDouble());
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.Draw(r),
            Lifetime = MathF.Max(0.001f, StartLifetime.Draw(r)),
            Size = StartSize.Draw(r),
            Rotation = StartRotation.Draw(r),
            AngularVelocity = AngularVelocity.Draw(r),
            SwayPhase = (float)r.NextDouble() * MathF.Tau,
            Color = start,
        };
    }

    private static Vector2 InDisc(Random r)
    {
        float a = (float)r.NextDouble() * MathF.Tau, d = MathF.Sqrt((float)r.NextDouble());
        return new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
    }

    private void Age(float dt)
    {
        var gravity = new Vector2(0, -GravityModifier * Gravity * dt);
        var added = new Vector2(VelocityOverLifetimeX, VelocityOverLifetimeY);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += (p.Velocity + added) * dt;
            p.Rotation += p.AngularVelocity * dt;
            particles[w++] = p;
        }
        count = w;
    }

    /// <summary>A particle's draw values now: its centre (with sway), size, rotation and colour.</summary>
    internal void Appearance(in Particle p, out Vector2 centre, out float size, out float rotation, out Color color)
    {
        float t = p.Age / p.Lifetime;
        centre = p.Position;
        if (SwayAmplitude != 0) centre.X += SwayAmplitude * MathF.Sin(p.SwayPhase + p.Age * SwayFrequency * MathF.Tau);
        size = p.Size * (1 + (EndSize - 1) * t);
        rotation = p.Rotation;
        float alpha = 1;
        if (FadeIn > 0 && t < FadeIn) alpha = t / FadeIn;
        if (FadeOut > 0 && t > 1 - FadeOut) alpha = MathF.Min(alpha, (1 - t) / FadeOut);
        color = p.Color with { A = p.Color.A * Math.Clamp(alpha, 0, 1) };
    }
}
