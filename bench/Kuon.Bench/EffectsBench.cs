using BenchmarkDotNet.Attributes;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Bench;

/// <summary>
/// The per-frame cost of effects and sound: a headless frame with three busy sample effects on a canvas
/// (rain, petals and a swipe trail, a few hundred live particles simulated and drawn), and the 64-sample
/// output tap that lip motion reads every frame.
/// </summary>
[MemoryDiagnoser]
public class EffectsBench
{
    private HeadlessSession? session;
    private AudioSource? voice;
    private readonly float[] tap = new float[64];

    [GlobalSetup(Target = nameof(EffectFrame))]
    public void SetupEffects()
    {
        session = new HeadlessSession();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        foreach (var name in new[] { "Rainy", "Sakura", "PS_swipe_ex01" })
        {
            var fx = Assets.Load<Prefab>("Effect/" + name) ?? throw new InvalidOperationException($"the sample effect {name} is missing");
            fx.Instantiate(canvas.Transform);
        }
        session.StepSeconds(3);
        int live = canvas.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount);
        if (live < 150) throw new InvalidOperationException($"only {live} particles live");
    }

    [Benchmark(Description = "one headless frame drawing three busy effects")]
    public void EffectFrame() => EngineLoop.Step(1f / 60f);

    [GlobalSetup(Target = nameof(OutputTap))]
    public void SetupTap()
    {
        session = new HeadlessSession();
        var data = new float[44100 * 2];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.05f);
        voice = new GameObject("Voice").AddComponent<AudioSource>();
        voice.Clip = AudioClip.Create("voice", 44100, 2, 44100, data);
        voice.Loop = true;
        voice.Play();
        session.Step(10);
    }

    [Benchmark(Description = "64-sample output tap of a playing voice")]
    public float OutputTap()
    {
        voice!.GetOutputData(tap, 0);
        return tap[63];
    }

    [GlobalCleanup]
    public void Cleanup() => session?.Dispose();
}
