/*
 * Times the outfit generators and the learning of likes against a wardrobe whose size the
 * Catalogue parameter picks. Setup prepares what the benchmarks share: the clothes table, the worn
 * base items, the behaviour, and a record of generated outfits from which the likes are learned.
 * Each generator benchmark then reinitializes ClothesData and makes its outfits one by one, and
 * RebuildLikes learns again from the record alone.
 */
using BenchmarkDotNet.Attributes;
using Kuon.Closet;
using Kuon.Closet.Outfit;
using Kuon.Closet.Outfit.Generators;
using Kuon.Closet.Outfit.Likes;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Situation = Kuon.Home.CharaStateOkigae.Situation;

namespace Kuon.Bench;

/// <summary>
/// 10,000 outfits of each kind (random, by category, situation dressing over 40 remembered outfits) on the sample
/// wardrobe and on one grown to 2,000 items, and one rebuild of the learned likes.
/// </summary>
[MemoryDiagnoser]
public class OutfitGeneratorBench
{
    private const int Outfits = 10_000;

    [Params("sample", "2000")]
    public string Catalogue { get; set; } = "sample";

    /// <summary>
    /// One starting item for each base slot, passed to every generator.
    /// </summary>
    private readonly Dictionary<InnerType, ClosetCharacter.ModelInfo> worn = new();
    private CoordinateBehaviour behaviour = null!;
    private OkigaeCombinaionData likes = new();
    private List<CoordinateData> record = new();

    [GlobalSetup]
    public void Setup()
    {
        // the outfit log off, as the app runs by default
        Debug.Enabled = false;
        var sample = ExcelLoader.GetExcel<ClothesInfo>(ExcelLoader.ClothesInfoPath)!;
        if (Catalogue == "2000")
        {
            // A copy, so that the loop can add rows while it still reads the sample's own list.
            var rows = sample.TableSheet.Param.ToList();
            int next = rows.Max(r => r.id) + 1;
            // Repeats the sample rows in turn until there are 2,000, with new ids that follow the
            // highest one. A sample of 300 rows would get 1,700 more, the first of them copied
            // from row 0.
            for (int i = 0; rows.Count < 2000; i++)
            {
                var s = sample.TableSheet.Param[i % sample.TableSheet.Param.Count];
                rows.Add(new ClothesInfo.TableParam
                {
                    id = next++, name = s.name, innerType = s.innerType, genre = s.genre, precolor = s.precolor, season = s.season,
                    useFashionShow = s.useFashionShow, useOkigae = s.useOkigae,
                });
            }
            // Registered before ClothesData is initialized below, so that the catalogue is built
            // from the grown table.
            ExcelLoader.RegisterExcel(ExcelLoader.ClothesInfoPath, new ClothesInfo
            {
                TableSheet = new ClothesInfo.Table { Param = rows }, InnerTypesSheet = sample.InnerTypesSheet, TypesSheet = sample.TypesSheet,
            });
        }
        var data = ClothesData.Instance;
        data.Initialize(false);
        // A base slot without items is left out of worn instead of holding a null.
        foreach (var slot in data.ClothesInfo.InnerTypesSheet.Param.Where(s => s.Category == Category.Base))
            if (data.GetItemList(slot.InnerType).FirstOrDefault() is { } item) worn[slot.InnerType] = new ClosetCharacter.ModelInfo(item.id, null);
        behaviour = new CoordinateBehaviour(null, new List<InnerType>());
        // A fixed seed, set just before the record is generated, lets each run learn its likes
        // from the same random sequence.
        RandomGen.Seed(1);
        var gen = new RandomCoordinateGenerator(worn, new CoordinateData.GenerateRule(), behaviour);
        // The situations take turns, so 40 outfits split into 14, 13 and 13. ToList matters: a
        // lazy query would generate new outfits each time the record was read.
        record = Enumerable.Range(0, OkigaeUserData.CoordinateMax)
            .Select(i => { var c = gen.Generate(); c.Situation = (Situation)(i % 3); return c; }).ToList();
        likes.CreateLikeCombination(record);
    }

    [Benchmark(Description = "10,000 random outfits")]
    public int Random()
    {
        // Part of the measured time, as is building a new generator for each outfit.
        ClothesData.Instance.ReInitialize(false);
        int n = 0;
        for (int i = 0; i < Outfits; i++) n += new RandomCoordinateGenerator(worn, new CoordinateData.GenerateRule(), behaviour).Generate().ClothIdList.Length;
        return n;
    }

    [Benchmark(Description = "10,000 category outfits")]
    public int ByCategory()
    {
        ClothesData.Instance.ReInitialize(false);
        int n = 0;
        for (int i = 0; i < Outfits; i++)
            n += new CategoryCoordinateGenerator(worn, behaviour).Generate((CategoryCoordinateGenerator.Category)(i % 3), -1)!.ClothIdList.Length;
        // The summed lengths are returned so that the generated outfits count as used and the work
        // can't be optimized away.
        return n;
    }

    [Benchmark(Description = "10,000 situation outfits")]
    public int Dressing()
    {
        // Passes true, where the random and category benchmarks pass false.
        ClothesData.Instance.ReInitialize(true);
        int n = 0;
        for (int i = 0; i < Outfits; i++)
            n += new OkigaeCoordinateGenerator(worn, behaviour, new CoordinateData.GenerateRule(), likes).Generate((Situation)(i % 3)).ClothIdList.Length;
        return n;
    }

    [Benchmark(Description = "likes rebuilt from 40 outfits")]
    public int RebuildLikes()
    {
        // A new object each time, so learning starts from nothing and the likes that Dressing uses
        // stay as Setup left them.
        var model = new OkigaeCombinaionData();
        model.CreateLikeCombination(record);
        return model.GetLikeData(Situation.Dating).Count;
    }
}
