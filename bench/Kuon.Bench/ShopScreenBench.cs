using BenchmarkDotNet.Attributes;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Shop;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Bench;

/// <summary>
/// The shop screen with the sample content, opened through the scene switch, headless: a set of five garments
/// previewed on Kuon and put back (its parts' assets cached, so every load ends in the frame it starts), each
/// cycle stepped frame by frame to its end; and a switch between two tabs of 300 products each, the cards reused,
/// with the frames its preview cycle takes.
/// </summary>
[MemoryDiagnoser]
public class ShopScreenBench
{
    public const int TabProducts = 300;
    public const int FiveGarments = 49500;
    private static readonly int[] Garments = [11010, 12010, 15010, 16010, 19010];
    private HeadlessSession? session;
    private BenchFolders? folders;
    private ShopScene scene = null!;
    private int fiveIndex;

    /// <summary>Frames from the selection to the frame the new parts show, and how many of them came after the loads ended.</summary>
    public static (int Frames, int AfterLoads) LastCycle { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        session = new HeadlessSession(new DateTime(2026, 12, 28, 12, 0, 0));
        session.Clock.FollowFrames = false;
        folders = new BenchFolders();
        SystemObject.Register();
        ShopSceneBuilder.Register();
        foreach (var name in new[] { "Game", "Closet", "Tutorial" })
            EngineLoop.World.Scenes.Register(name, _ => new GameObject(name).AddComponent<Stand>());
        var sys = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(sys);
        var real = MasterDataLoader.Load<ProductInfo>(Data.Records.ProductData.ProductAssetPath)!;
        var rows = real.TableSheet.Param.ToList();
        ProductInfo.TableParam Row(int id, Category tab, Kind kind, IReadOnlyList<int> contents) => new()
        {
            id = id, name = "商品" + id, description = "", reactionId = -1, icon = "", unlockLevel = 1, type = tab, coin = 100, ticket = 1,
            containsType = contents.Select(_ => kind).ToList(), containsId = contents.ToList(),
        };
        rows.Add(Row(FiveGarments, Category.Set, Kind.Clothes, Garments));
        // two tabs of 300 each: the sample's garments and effects over and over
        var clothes = real.TableSheet.Param.Where(p => p.type == Category.Clothes).SelectMany(p => p.containsId).ToArray();
        for (int i = 0; i < TabProducts; i++)
        {
            rows.Add(Row(60_000 + i, Category.HairStyle, Kind.Clothes, [clothes[i % clothes.Length]]));
            rows.Add(Row(61_000 + i, Category.OnHead, Kind.Clothes, [clothes[(i + 3) % clothes.Length]]));
        }
        var table = new ProductInfo { TableSheet = new ProductInfo.Table { Param = rows }, TypesSheet = real.TypesSheet };
        Assets.Register(Data.Records.ProductData.ProductAssetPath, () => table);
        ExcelLoader.RegisterExcel(Data.Records.ProductData.ProductAssetPath, table);
        var save = SaveSystem.Instance!.SaveData!;
        save.ProductData.Initialize();
        save.TutorialState = (int)TutorialSystem.TutoState.End;
        foreach (var tip in Enum.GetValues<TutoEx>()) save.PlayedTutorialEx.Add((int)tip);
        save.CharacterData.RelationLevel = save.CharacterData.NowRelationLevel = 11;
        save.UserData.ClosetLevel = 12;
        session.Step(3);
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, ShopScene.SceneName);
        if (!session.StepUntil(() => SceneSystem.Instance.MainScene is ShopScene { Enabled: true } s && !s.clothCharacter!.IsLoading && LoadSystem.Instance is { IsLoadingUI: false }, 1200))
            throw new InvalidOperationException("the shop did not open");
        scene = (ShopScene)SceneSystem.Instance.MainScene!;
        scene.clothSubSelector!.OnChange((int)Category.Set);
        Settle();
        fiveIndex = scene.clothSubSelector.Items.First(i => i.IsEnable && i.Product?.id == FiveGarments).No;
        // warm the parts' assets and the cards of both long tabs
        Preview();
        TabSwitch();
        scene.clothSubSelector.OnChange((int)Category.Set);
        Settle();
        Preview();
        var (frames, after) = LastCycle;
        Console.WriteLine($"// five garments: shown {frames} frames after the selection, {after} after their loads ended");
    }

    private void Settle()
    {
        while (scene.clothCharacter!.IsLoading) EngineLoop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        folders?.Dispose();
    }

    /// <summary>The set previewed (its parts shown all in one frame), then put back: both cycles, every frame of them.</summary>
    [Benchmark(Description = "five garments previewed and put back, every frame of both cycles")]
    public int Preview()
    {
        var list = scene.clothSubSelector!;
        var character = scene.clothCharacter!;
        list.OnSelect(fiveIndex);
        int frames = 0, loadsEnded = -1;
        while (character.IsLoading)
        {
            if (loadsEnded < 0 && character.Pending is { } p && p.All(e => e.IsDone)) loadsEnded = frames;
            EngineLoop.Step(1f / 60f);
            frames++;
        }
        LastCycle = (frames, frames - Math.Max(0, loadsEnded));
        if (!Garments.All(g => character.ModelDic.Values.Any(m => m.Id == g && m.Model != null))) throw new InvalidOperationException("the set is not worn");
        list.OnChange((int)Category.Set);
        while (character.IsLoading) { EngineLoop.Step(1f / 60f); frames++; }
        return frames;
    }

    /// <summary>From one tab of 300 to the other and back, each with the frames its preview cycle takes.</summary>
    [Benchmark(Description = "two switches between tabs of 300 products (cards reused), with their cycles' frames", OperationsPerInvoke = 2)]
    public int TabSwitch()
    {
        var list = scene.clothSubSelector!;
        list.OnChange((int)Category.HairStyle);
        Settle();
        list.OnChange((int)Category.OnHead);
        Settle();
        return list.Items.Count;
    }

    /// <summary>A screen stand-in: only its name matters here.</summary>
    public sealed class Stand : SceneBase { }
}
