using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kuon.Closet;
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;

namespace Kuon.Bench;

/// <summary>
/// The closet's favourites page with 50 favourites and 40 kept outfits, each with its portrait file: the frame
/// that opens the page (a fresh closet visit each time, so nothing is known yet), then the frames until every
/// cell in view has its picture, with the files read counted; and one portrait taken and written. Aims: the
/// opening frame under 16 ms, the pictures on later frames, each file read once; a portrait under 150 ms.
/// </summary>
[MemoryDiagnoser]
public class ClosetFavoriteBench
{
    public const int Favorites = 50, Outfits = 40;
    private HeadlessSession? session;
    private BenchFolders? folders;
    private ClosetScene scene = null!;

    /// <summary>The most frames until every picture in view arrived, the most reads against the files asked for.</summary>
    public static int MostIconFrames, MostReads, MostNamed;

    [GlobalSetup(Target = nameof(OpenPage))]
    public void SetupPage()
    {
        Setup();
        OpenCloset();
    }

    private void Setup()
    {
        (session, folders, var save) = ClosetBenchStart.Start();
        save.CharacterData.SelfishClosetAdded = true;
        save.ItemData.AddItem(ItemInfo.Item.ID.FavoriteEx, 1000);
        var picture = new Texture2D(OutfitIcon.Width, OutfitIcon.Height);
        picture.Fill(new Color32(200, 180, 220, 255));
        var ids = CharacterData.FirstClothes;
        var white = ids.Select(_ => 0xFFu).ToArray();
        for (int i = 0; i < Favorites; i++)
        {
            save.CharacterData.SaveFavorite(ids, white, 20000, default, default, i, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            OutfitIcon.Write(i.ToString(System.Globalization.CultureInfo.InvariantCulture), picture);
        }
        while (save.CharacterData.CoordinateList.Count < Outfits) save.CharacterData.AddEmptyCordinateData();
        for (int i = 0; i < Outfits; i++)
        {
            string name = "fc" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            save.CharacterData.CoordinateList[i] = new CoordinateData(ids, save.CharacterData) { FileName = name, UserInputCoordName = "コーデ" + i };
            OutfitIcon.Write(name, picture);
        }
        session.Step();
    }

    [IterationSetup(Target = nameof(OpenPage))]
    public void OpenCloset() => scene = ClosetBenchStart.Open(session!, loadEndReleased: true);

    [IterationCleanup(Target = nameof(OpenPage))]
    public void CountIcons()
    {
        var page = scene.closetFavoritePage!;
        int frames = 0;
        while (page.userVerticalScroll!.Cells().Any(c => c.GameObject.ActiveSelf && c.No >= 0 && c.Picture == null) && frames < 600)
        {
            session!.Step();
            frames++;
        }
        MostIconFrames = Math.Max(MostIconFrames, frames);
        // the page's missing-portrait check reads every named file of the tab once; the cells share those reads
        var chara = SaveSystem.Instance!.SaveData!.CharacterData;
        var named = Enumerable.Range(0, chara.GetFavoriteCount()).Select(i => chara.GetFavorite(i).FileName).Where(n => n.Length > 0).Distinct().Count();
        MostReads = Math.Max(MostReads, page.iconManager!.ReadCount);
        MostNamed = Math.Max(MostNamed, named);
    }

    /// <summary>The frame that opens the favourites page over a freshly opened closet.</summary>
    [Benchmark]
    public void OpenPage()
    {
        scene.pageChanger!.GoFavoritePage();
        session!.Step();
    }

    [GlobalSetup(Target = nameof(TakePortrait))]
    public void SetupPortrait()
    {
        Setup();
        OpenCloset();
    }

    /// <summary>Kuon drawn off-screen, cut, scaled to the icon size, encoded and written.</summary>
    [Benchmark]
    public bool TakePortrait() => scene.closetFavoritePage!.iconManager!.Save("fc0", null);

    private RaylibBackend? window;
    private readonly DrawList portraitList = new();

    /// <summary>The window case: a model of Kuon's size drawn off-screen at the 9:16 window's size, then as above.</summary>
    [GlobalSetup(Target = nameof(PortraitInWindow))]
    public void SetupWindow()
    {
        if (DisplayProbe.Problem() != null) return;
        folders = new BenchFolders();
        window = new RaylibBackend(540, 960, "bench");
        EngineLoop.Initialize(window);
        Raylib_cs.Raylib.SetTargetFPS(0);
        var root = GameObject.CreateUI("Canvas");
        var canvas = root.AddComponent<Kuon.Engine.UI.Canvas>();
        var model = Kuon.Engine.Model.ModelAsset.Create(ModelBench.CharacterSized(), "Bench", _ => null).Instantiate(root.Transform);
        model.Transform.LocalPosition = new System.Numerics.Vector3(360, 100, 0);
        model.Transform.LocalScale = new System.Numerics.Vector3(0.7f, 0.7f, 1);
        canvas.Refresh();
        model.Evaluate();
        portraitList.FillRect(135, 75, 270, 340, new Color(0.97f, 0.94f, 0.95f));
        model.Populate(new Kuon.Engine.UI.DrawContext(portraitList, canvas));
    }

    [Benchmark, BenchmarkCategory(WindowCaseFilter.Category)]
    public bool PortraitInWindow()
    {
        if (window == null) return false;
        var frame = window.RenderOffscreen(portraitList, 540, 960);
        if (frame == null) return false;
        var picture = CoordinateScreenShot.Cut(frame, (135, 75, 270, 340));
        Kuon.Frame.Util.TextureScale.Bilinear(picture, OutfitIcon.Width, OutfitIcon.Height);
        return OutfitIcon.Write("fc0", picture);
    }

    [GlobalCleanup(Target = nameof(PortraitInWindow))]
    public void CloseWindow()
    {
        if (window != null) EngineLoop.Shutdown();
        window = null;
        folders?.Dispose();
    }

    [GlobalCleanup(Targets = [nameof(OpenPage), nameof(TakePortrait)])]
    public void Cleanup()
    {
        Console.WriteLine($"// favourites: frames until the pictures in view arrived {MostIconFrames}, files read {MostReads} of {MostNamed} named");
        session?.Dispose();
        folders?.Dispose();
    }
}
