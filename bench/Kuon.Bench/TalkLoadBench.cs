using BenchmarkDotNet.Attributes;
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Home;
using Kuon.Talk;

namespace Kuon.Bench;

/// <summary>
/// Loading and merging the home's talk files for one relation level, as the home does when its character
/// has loaded: from the files (nothing cached by the asset layer), and with the file texts already in memory (parse and merge).
/// </summary>
[MemoryDiagnoser]
public class TalkLoadBench
{
    private HeadlessSession? session;
    private TalkManager manager = null!;

    [Params(1, 11)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        session = new HeadlessSession();
        var go = new GameObject("Talk");
        var chara = go.AddComponent<CharacterLoader>();
        chara.charaInfo = MasterDataLoader.Load<CharaInfo>("Assets/CharaInfo")!.TableSheet.Param[0];
        manager = go.AddComponent<TalkManager>(m => m.character = chara);
    }

    [GlobalCleanup]
    public void Cleanup() => session?.Dispose();

    [Benchmark(Description = "home talk files of a level, cold")]
    public int LoadCold()
    {
        Assets.UnloadUnusedAssets();
        manager.Init(Level, true);
        return manager.TextData.Count;
    }

    [Benchmark(Description = "home talk files of a level, texts cached")]
    public int Merge()
    {
        manager.Init(Level, true);
        return manager.TextData.Count;
    }
}
