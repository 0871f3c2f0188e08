/*
 * Pins down how the loader's cache answers by path: the first request reads the table, later ones
 * share the same object, and a failed load is remembered too. The tests write a file, request it,
 * then delete or rewrite it, so that a later answer can only come from the cache. Registering a
 * table overrides what the path holds, a failure included. The cache is emptied with the engine,
 * so each test opens its own session.
 */
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Platform;

namespace Kuon.Tests.Data.Master;

public class ExcelLoaderTests
{
    private static readonly string Products = $$"""{ "Table": [ {{FullRows.Product}} ] }""";

    [Fact]
    public void A_path_is_loaded_once_and_shared()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        content.Write(ExcelLoader.ProductAssetPath, Products);
        var first = ExcelLoader.GetExcel<ProductInfo>(ExcelLoader.ProductAssetPath);
        Assert.NotNull(first);
        // the file is gone and the engine forgot it: only the cache can answer now
        File.Delete(content.FileOf(ExcelLoader.ProductAssetPath));
        Assets.UnloadUnusedAssets();
        Assert.Same(first, ExcelLoader.GetExcel<ProductInfo>(ExcelLoader.ProductAssetPath));
    }

    /// <summary>
    /// Only the requested type is wrong, not the file. The request for clothes yields null, yet the
    /// product table stays cached: with the file deleted, row 0 still reads 41010.
    /// </summary>
    [Fact]
    public void A_table_of_another_type_yields_nothing_and_stays_cached()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        content.Write(ExcelLoader.ProductAssetPath, Products);
        Assert.Null(ExcelLoader.GetExcel<ClothesInfo>(ExcelLoader.ProductAssetPath));
        File.Delete(content.FileOf(ExcelLoader.ProductAssetPath));
        Assets.UnloadUnusedAssets();
        Assert.Equal(41010, ExcelLoader.GetExcel<ProductInfo>(ExcelLoader.ProductAssetPath)!.TableSheet.Param[0].id);
    }

    /// <summary>
    /// The file is written after the first miss, so the second null shows that the path is not
    /// tried again. Registering a table replaces the remembered failure.
    /// </summary>
    [Fact]
    public void A_failed_path_stays_failed_until_a_table_is_registered()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        Assert.Null(ExcelLoader.GetExcel<ProductInfo>(ExcelLoader.ProductAssetPath));
        content.Write(ExcelLoader.ProductAssetPath, Products);
        Assert.Null(ExcelLoader.GetExcel<ProductInfo>(ExcelLoader.ProductAssetPath));

        var registered = new ProductInfo();
        ExcelLoader.RegisterExcel(ExcelLoader.ProductAssetPath, registered);
        Assert.Same(registered, ExcelLoader.GetExcel<ProductInfo>(ExcelLoader.ProductAssetPath));
    }

    /// <summary>
    /// The id is text where a whole number is required, so the parse fails. A valid file and an
    /// asset unload do not help afterwards, because the failure is held in the loader's own cache.
    /// </summary>
    [Fact]
    public void A_broken_file_is_remembered_as_empty()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        content.Write(ExcelLoader.ProductAssetPath, """{ "Table": [ { "id": "x" } ] }""");
        Assert.Null(ExcelLoader.GetExcel<ProductInfo>(ExcelLoader.ProductAssetPath));
        content.Write(ExcelLoader.ProductAssetPath, Products);
        Assets.UnloadUnusedAssets();
        Assert.Null(ExcelLoader.GetExcel<ProductInfo>(ExcelLoader.ProductAssetPath));
    }

    /// <summary>
    /// The last lookup begins with a lower-case letter and finds nothing, so a path must be given
    /// in its exact case.
    /// </summary>
    [Fact]
    public void Registering_replaces_a_cached_table_and_paths_match_exactly()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        content.Write(ExcelLoader.ClothesInfoPath, $$"""{ "Table": [ {{FullRows.Clothes}} ] }""");
        var cached = ExcelLoader.GetExcel<ClothesInfo>(ExcelLoader.ClothesInfoPath);
        Assert.NotNull(cached);

        var loadedByCharacter = new ClothesInfo();
        ExcelLoader.RegisterExcel(ExcelLoader.ClothesInfoPath, loadedByCharacter);
        Assert.Same(loadedByCharacter, ExcelLoader.GetExcel<ClothesInfo>(ExcelLoader.ClothesInfoPath));
        Assert.Null(ExcelLoader.GetExcel<ClothesInfo>("assets/ClothesInfo"));
    }

    /// <summary>
    /// The second session has no content file, so any table returned here would have leaked from
    /// the first.
    /// </summary>
    [Fact]
    public void The_cache_starts_empty_after_the_engine_is_torn_down()
    {
        var registered = new ProductInfo();
        using (new HeadlessSession()) ExcelLoader.RegisterExcel(ExcelLoader.ProductAssetPath, registered);
        using var s = new HeadlessSession();
        using var content = new TempContent();
        Assert.Null(ExcelLoader.GetExcel<ProductInfo>(ExcelLoader.ProductAssetPath));
    }
}
