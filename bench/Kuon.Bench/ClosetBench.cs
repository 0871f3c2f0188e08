using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Bench;

/// <summary>
/// The closet opened by name on the systems object with the sample content. The garment row filled and sorted
/// with all four sort toggles on over 2,000 held garments of one type (a third starred, bonuses mixed), switched
/// to from the skins; whole frames while that row is shown, standing and scrolling; and two cached ten-part
/// outfits swapped, stepped frame by frame until the new one shows, the frames of each swap kept. Aims: the row
/// under 16 ms; a frame with it cheap; an outfit within 2 frames of its loads, under 4 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class ClosetBench
{
    public const int Garments = 2000, BigId = 500_000;
    private HeadlessSession? session;
    private BenchFolders? folders;
    private ClosetScene scene = null!;
    private int[][] outfits = [];
    private int next;
    private int bigType;

    /// <summary>Frames from a swap's request until its last part shows and until its loads ended, the most seen; the frames stepped in all.</summary>
    public static int MostFrames, MostLoadFrames, FramesStepped;

    [GlobalSetup(Target = nameof(FillAndSortRow))]
    public void SetupRow() => Setup(bigRow: true);

    [GlobalSetup(Targets = [nameof(RowFrame), nameof(ScrollRowFrame)])]
    public void SetupRowFrames() => Setup(bigRow: true);

    [GlobalSetup(Target = nameof(SwapOutfit))]
    public void SetupOutfits() => Setup(bigRow: false);

    private void Setup(bool bigRow)
    {
        (session, folders, var save) = ClosetBenchStart.Start();
        var table = MasterDataLoader.Load<ClothesInfo>(ClosetParser.AssetPath)!;
        foreach (var row in table.TableSheet.Param) save.ProductData.AddItemUnlockKey(Kind.Clothes, row.id);
        session.Step();
        scene = ClosetBenchStart.Open(session, loadEndReleased: false);

        // ten slots, two garments with a model on each: the two outfits swapped
        var bySlot = table.TableSheet.Param.Where(r => !string.IsNullOrEmpty(r.model)).GroupBy(r => r.innerType).Where(g => g.Count() >= 2).Take(10).ToList();
        if (bySlot.Count < 10) throw new InvalidOperationException("the sample content has only " + bySlot.Count + " slots with two models");
        outfits = [bySlot.Select(g => g.First().id).ToArray(), bySlot.Select(g => g.Skip(1).First().id).ToArray()];

        for (int i = 0; i < 4; i++) SwapOutfit();
        MostFrames = MostLoadFrames = FramesStepped = 0;
        if (!bigRow) return;
        var top = table.TableSheet.Param.First(r => r.type == CType.Clothes && !string.IsNullOrEmpty(r.model));
        var rows = table.TableSheet.Param.ToList();
        for (int i = 0; i < Garments; i++)
        {
            int id = BigId + i;
            rows.Add(new ClothesInfo.TableParam
            {
                id = id, name = "服" + i, type = top.type, innerType = top.innerType, model = top.model, icon = top.icon, isLock = true,
                coinBonus = i % 7, syncBonus = (i * 3) % 5, expBonus = i % 4, colorChange = i % 3 == 0,
            });
            save.ProductData.AddItemUnlockKey(Kind.Clothes, id);
            if (i % 3 == 0) save.ProductData.AddOftenUse(id);
        }
        bigType = (int)top.type;
        var big = new ClothesInfo { TableSheet = new ClothesInfo.Table { Param = rows } };
        scene.parser.Build(big, MasterDataLoader.Load<ClosetInfo>(ClosetParser.ClosetLevelAssetPath), MasterDataLoader.Load<FunctionInfo>(ClosetParser.FunctionAssetPath));
        foreach (var t in scene.clothSubSelector!.closetSort!.toggles) t?.SetIsOnWithoutNotify(true);
        // the first fill makes the buttons; later fills reuse them
        scene.clothSubSelector.OnChange(bigType);
    }

    [IterationSetup(Target = nameof(FillAndSortRow))]
    public void ShowSkins() => scene.clothSubSelector!.OnChange((int)CType.Skin);

    [Benchmark]
    public int FillAndSortRow()
    {
        var row = scene.clothSubSelector!;
        row.OnChange(bigType);
        return row.ClosetItems.Count;
    }

    /// <summary>A whole frame while the 2,000-garment row is shown, standing still.</summary>
    [Benchmark]
    public void RowFrame() => session!.Step();

    /// <summary>A whole frame while the row scrolls 60 units, swept from its left end to its right end and round again.</summary>
    [Benchmark]
    public void ScrollRowFrame()
    {
        var scroll = scene.clothSubSelector!.scrollRect!;
        var content = scroll.Content!;
        float span = MathF.Max(content.Rect.Width - scroll.Viewport!.Rect.Width, 0);
        scrolled += 60;
        if (scrolled > span) scrolled = 0;
        content.AnchoredPosition = content.AnchoredPosition with { X = -scrolled };
        session!.Step();
    }

    private float scrolled;

    /// <summary>One swap: requested, then frames stepped until the loads end and the parts are shown.</summary>
    [Benchmark]
    public int SwapOutfit()
    {
        var chara = scene.clothCharacter!;
        chara.ChangeClothes(outfits[next]);
        next = 1 - next;
        int frames = 0;
        while (chara.IsLoading)
        {
            session!.Step();
            frames++;
        }
        if (frames > MostLoadFrames) MostLoadFrames = frames;
        // parts come in at scale 0 and show the frame after
        session!.Step();
        frames++;
        if (frames > MostFrames) MostFrames = frames;
        FramesStepped += frames;
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// closet: most frames for a swap {MostFrames}, of them loading {MostLoadFrames}, frames stepped {FramesStepped}");
        session?.Dispose();
        folders?.Dispose();
    }
}
