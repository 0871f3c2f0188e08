/*
 * Starts a new save against the shipped tables in a headless session and checks that its records
 * fill from them without an error in the log. The expected values are read from the same tables,
 * so the test follows the content, but it needs at least four stamp lists and one product that
 * holds more than one item.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Tests.Data.Records;

/// <summary>The records start up on the shipped content pack as a first launch does.</summary>
public class ShippedContentTests
{
    [Fact]
    public void First_launch_fills_stamp_names_and_inventory_from_the_shipped_tables()
    {
        using var s = new HeadlessSession();
        var errors = new List<string>();
        void OnLine(LogLevel level, string line) { if (level >= LogLevel.Error) errors.Add(line); }
        Debug.Produced += OnLine;
        try
        {
            var stamps = MasterDataLoader.Load<StampInfo>(CalendarStampSetting.StampAssetPath)!;
            var products = ExcelLoader.GetExcel<ProductInfo>(ProductData.ProductAssetPath)!;
            var set = products.TableSheet.Param.First(p => p.containsId.Count > 1);

            var save = new SaveData();
            save.Initialize();
            save.ProductData.AddProduct(set.id);
            save.OnLoad();

            Assert.Empty(errors);
            Assert.Equal(stamps.StampListInfo[0].StampItemInfo.Select(i => i.name), save.StampList1Names);
            Assert.Equal(stamps.StampListInfo[3].StampItemInfo.Count, save.StampList4Names.Count);
            for (int i = 0; i < set.containsId.Count; i++)
                Assert.True(save.ProductData.HasItemUnlockKey(set.containsType[i], set.containsId[i]));
        }
        finally
        {
            // Debug.Produced is static, so a handler left on it would outlive this test and go on
            // collecting lines from later ones.
            Debug.Produced -= OnLine;
        }
    }
}
