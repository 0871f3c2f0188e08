using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Bench;

/// <summary>
/// A whole headless frame of the shipped Kuon in her default outfit: her controller's three layers, the
/// pendulums of her and her hair, the links to the three garments, deformation and the draw list with its masks.
/// Aim: under 1 ms a frame, and no allocation that grows with the frames.
/// </summary>
[MemoryDiagnoser]
public class KuonBench
{
    private HeadlessSession session = null!;
    private LayeredModel kuon = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = new HeadlessSession();
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        kuon = Assets.Load<ModelAsset>("Character/kuon/kuon")!.Instantiate(canvas.Transform);
        kuon.Transform.LocalPosition = new Vector3(360, 0, 0);
        kuon.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        foreach (var id in new[] { 11000, 12000, 13000 })
        {
            var g = Assets.Load<ModelAsset>($"Character/cloth_{id}")!.Instantiate(canvas.Transform);
            g.Transform.LocalPosition = kuon.Transform.LocalPosition;
            g.Transform.LocalScale = kuon.Transform.LocalScale;
            g.DrawWith(kuon);
            g.GameObject.AddComponent<ModelLink>().Follow(kuon);
            g.GetComponent<ModelMasks>()?.FillEmpty(kuon.FindDrawable("FACE_BASE")!);
        }
        kuon.GetComponent<Animator>()!.Controller = Assets.Load<AnimatorController>("Character/kuon/kuon-lv5");
        session.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark(Description = "one frame of Kuon dressed: animator, physics, links, deformation, draw list")]
    public void Frame() => session.Step();
}
