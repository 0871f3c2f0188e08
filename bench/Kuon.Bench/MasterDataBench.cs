using BenchmarkDotNet.Attributes;
using Kuon.Data.Master;
using Kuon.Engine.Content;

namespace Kuon.Bench;

/// <summary>
/// Loading every table of the content pack cold (files read and mapped onto the table types, nothing
/// cached by the asset layer), and the mapping alone from texts already in memory.
/// </summary>
[MemoryDiagnoser]
public class MasterDataBench
{
    private const string TalkFile = "Assets/TalkInfo(kuon-1)";
    private (Type type, string path)[] tables = [];
    private (Type type, string text)[] texts = [];

    [GlobalSetup]
    public void Setup()
    {
        tables = MasterDataTables.All
            .Select(t => (t, t == typeof(TalkInfo) ? TalkFile : MasterDataTables.PathOf(t)))
            .ToArray();
        texts = tables.Select(t => (t.type, File.ReadAllText(Assets.ResolveFile(t.path, typeof(TextAsset))
            ?? throw new FileNotFoundException($"{t.path} is not in {Assets.ContentRoot}")))).ToArray();
    }

    [Benchmark(Description = "all 29 tables, cold")]
    public int LoadAllCold()
    {
        Assets.UnloadUnusedAssets();
        int rows = 0;
        foreach (var (type, path) in tables)
            if (MasterDataLoader.Load(path, type) != null) rows++;
        return rows;
    }

    [Benchmark(Description = "all 29 tables, mapping only")]
    public int ParseAll()
    {
        int n = 0;
        var problems = new List<string>();
        foreach (var (type, text) in texts)
            if (MasterDataLoader.Parse(type, text, type.Name, problems) != null) n++;
        return n;
    }
}
