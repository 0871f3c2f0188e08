/*
 * Runs the product record with no table registered by the test and an empty content folder.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;

namespace Kuon.Tests.Data.Records;

public class InventoryWithoutTableTests
{
    [Fact]
    public void Missing_product_table_keeps_the_items_earned_in_play_and_says_so()
    {
        using var f = new RecordFixture();
        var products = f.Save.ProductData;
        products.AddItemUnlockKey(ProductInfo.Item.Contains.Skin, 20010);
        products.AddProduct(40100);
        // Loading fails here, yet must not throw or discard what was added before; the log line
        // names the asset path.
        products.Initialize();
        Assert.True(products.HasProduct(40100));
        Assert.True(products.HasItemUnlockKey(ProductInfo.Item.Contains.Skin, 20010));
        Assert.Contains(f.Log, l => l.Contains(ProductData.ProductAssetPath));
    }
}
