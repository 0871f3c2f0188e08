using BenchmarkDotNet.Attributes;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Frame.Effects;
using Kuon.Home.Effects;
using Tag = Kuon.Data.Master.EffectInfo.Data.Tag;

namespace Kuon.Bench;

/// <summary>
/// One second of microphone samples (16000) handed to the effect service while the microphone's home effect shows:
/// each sample is counted, every tenth one draws the particles' new values. Aim: under 1 % of one core (10 ms for
/// the second's samples) and no allocation per sample.
/// </summary>
[MemoryDiagnoser]
public class HomeEffectSoundBench
{
    public const int SamplesPerSecond = 16000;
    private HeadlessSession? session;
    private EffectSystem? effects;
    private readonly float[] samples = new float[SamplesPerSecond];

    [GlobalSetup]
    public void Setup()
    {
        session = new HeadlessSession();
        HomeEffect.Register();
        effects = new GameObject("Effects").AddComponent<EffectSystem>();
        var holder = GameObject.CreateUI("Holder");
        effects.PlayHomeEffect(holder.Transform, Tag.Sound);
        session.Step(2);
        if (effects.Sound is not HomeEffect_sound) throw new InvalidOperationException("the microphone's effect did not register");
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Abs(MathF.Sin(i * 0.01f)) * 0.5f;
    }

    [Benchmark(Description = "one second of microphone samples into the microphone's effect")]
    public void OneSecondOfSamples()
    {
        var es = effects!;
        var s = samples;
        for (int i = 0; i < s.Length; i++) es.SetVolume(s[i]);
    }

    [GlobalCleanup]
    public void Cleanup() => session?.Dispose();
}
