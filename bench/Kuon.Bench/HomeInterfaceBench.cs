using BenchmarkDotNet.Attributes;

namespace Kuon.Bench;

/// <summary>
/// A headless home frame with its interface (header switch, side menu, the five bars, clock and strip, function
/// panel) against the same home with the interface taken away, as the home was before it.
/// Aim: at most 1.1 times the home without it.
/// </summary>
[MemoryDiagnoser]
public class HomeInterfaceBench
{
    private BenchHome home = null!;

    [Params(false, true)]
    public bool Interface { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        home = new BenchHome(d => { d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11; d.UserData.StudyChangeTime = DateTime.Now; });
        if (!Interface) home.Scene.homeUI!.GameObject.SetActive(false);
        home.Session.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => home.Dispose();

    [Benchmark(Description = "one home frame")]
    public void Frame() => home.Session.Step();
}
