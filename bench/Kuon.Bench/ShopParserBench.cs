/*
 * Times ShopParser.Reset over generated product and clothes tables. Setup brings up the headless
 * engine and the system object, registers the product table, marks some items as held or owned in
 * the save, and hands the tables to Build once. The benchmark then repeats Reset on that same
 * parser, so table building stays out of the measured time.
 */
using BenchmarkDotNet.Attributes;
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Shop;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;

namespace Kuon.Bench;

/// <summary>
/// The shop's listing pass, which runs after every purchase and level-up: 2,000 products over 3,000 clothes (one
/// to four each, one in ten locked, a third of the clothes held, a tenth of the products owned), with the
/// systems object and its inventory loaded.
/// </summary>
[MemoryDiagnoser]
public class ShopParserBench
{
    private const int Products = 2000, Clothes = 3000;
    private HeadlessSession? session;
    private BenchFolders? folders;
    private readonly ShopParser parser = new();

    [GlobalSetup]
    public void Setup()
    {
        session = new HeadlessSession(new DateTime(2026, 5, 12, 18, 0, 0));
        folders = new BenchFolders();
        SystemObject.Register();
        var sys = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(sys);
        session.Step();
        // The fixed seed gives the same product contents on every run, which keeps results
        // comparable.
        var rand = new Random(7);
        var clothes = new ClothesInfo
        {
            TableSheet = new ClothesInfo.Table
            {
                Param = Enumerable.Range(0, Clothes).Select(i => new ClothesInfo.TableParam
                {
                    id = 100_000 + i, name = "服" + i, type = (ClothesInfo.Types.Type)(i % 12), innerType = (ClothesInfo.InnerTypes.InnerType)(i % 12), isLock = i % 5 != 0,
                }).ToList(),
            },
        };
        var products = new ProductInfo
        {
            TableSheet = new ProductInfo.Table
            {
                Param = Enumerable.Range(0, Products).Select(i =>
                {
                    // Next(4) yields 0 to 3, so n is 1 to 4.
                    int n = 1 + rand.Next(4);
                    // Distinct can leave fewer ids than n when a draw repeats. The category below
                    // still follows n: above 1 it is category 0, otherwise 2 + i % 12, which is 2
                    // to 13. containsType is built from ids, so both lists keep equal length.
                    var ids = Enumerable.Range(0, n).Select(_ => 100_000 + rand.Next(Clothes)).Distinct().ToList();
                    return new ProductInfo.TableParam
                    {
                        id = 200_000 + i, name = "商品" + i, type = (Category)(n > 1 ? 0 : 2 + i % 12), coin = 1000, ticket = 1, isLock = i % 10 == 0, unlockLevel = 1 + i % 11,
                        containsType = ids.Select(_ => Kind.Clothes).ToList(), containsId = ids,
                    };
                }).ToList(),
            },
        };
        ExcelLoader.RegisterExcel(Data.Records.ProductData.ProductAssetPath, products);
        var save = Data.Save.SaveSystem.Instance!.SaveData!;
        save.ProductData.Initialize();
        // Every third garment gives 1,000 held clothes.
        for (int i = 0; i < Clothes; i += 3) save.ProductData.AddItemUnlockKey(Kind.Clothes, 100_000 + i);
        // The same step of ten as isLock above, so the 200 owned products are exactly the locked
        // ones.
        for (int i = 0; i < Products; i += 10) save.ProductData.AddProduct(200_000 + i);
        // Product unlock levels run from 1 to 11, so level 6 leaves products on both sides of it.
        save.CharacterData.RelationLevel = 6;
        parser.Build(clothes, products, MasterDataLoader.Load<FunctionInfo>(ShopParser.FuncAssetPath), new MotionInfo(), new ClosetInfo());
    }

    [Benchmark]
    public int Reset()
    {
        // Reset is the work being measured; the count is returned so that the benchmark has a
        // result to consume.
        parser.Reset();
        return parser.GetProductCount(0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        folders?.Dispose();
    }
}
