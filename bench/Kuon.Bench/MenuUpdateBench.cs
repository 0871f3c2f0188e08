using BenchmarkDotNet.Attributes;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Home.Interface;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Bench;

/// <summary>
/// The side menu's marks over a product table of 2,000 rows, none of which marks the shop, so every row is looked
/// at with its three contents (all already unlocked). Aim: under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class MenuUpdateBench
{
    public const int Products = 2000;
    private BenchHome home = null!;
    private Menu menu = null!;

    [GlobalSetup]
    public void Setup()
    {
        home = new BenchHome(d => d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11);
        var rows = new List<ProductInfo.TableParam>();
        var save = RecordServices.CurrentSaveData()!;
        for (int i = 0; i < Products; i++)
        {
            int[] ids = [200000 + i * 3, 200001 + i * 3, 200002 + i * 3];
            foreach (var id in ids) save.ProductData.AddItemUnlockKey(Kind.Clothes, id);
            rows.Add(new ProductInfo.TableParam { id = 900000 + i, unlockLevel = 1, containsType = [Kind.Clothes, Kind.Clothes, Kind.Clothes], containsId = ids });
        }
        ExcelLoader.RegisterExcel(ProductData.ProductAssetPath, new ProductInfo { TableSheet = new ProductInfo.Table { Param = rows } });
        menu = home.Scene.homeUI!.GetComponentInChildren<Menu>(true)!;
        if (menu.IsNewShop()) throw new InvalidOperationException("a product marks the shop");
    }

    [GlobalCleanup]
    public void Cleanup() => home.Dispose();

    [Benchmark(Description = "UpdateUI over 2,000 products")]
    public void UpdateUI() => menu.UpdateUI();
}
