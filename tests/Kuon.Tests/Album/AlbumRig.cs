using System.Numerics;
using Kuon.Album;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Scenes;
using Kuon.Tests.Screens;
using Kuon.TestSupport;

namespace Kuon.Tests.Album;

/// <summary>
/// The album opened through the scene switch on the real systems object, with photos the test makes in the save
/// folder's "Photo/" (small JPEGs, each its own colour) and lists in the saved data; the camera is a stand-in.
/// Toasts (the photo service's pop-ups) are recorded.
/// </summary>
internal sealed class AlbumRig : AppHarness
{
    public const string Camera = "CameraMode";
    public List<(string Title, string Message)> Toasts { get; } = new();

    public AlbumRig(int photos = 0, Action<SaveData>? setup = null, Action? register = null, int relation = 3, bool open = true)
        : base(AlbumScene.SceneName, register ?? AlbumSceneBuilder.Register, s =>
        {
            s.CharacterData.RelationLevel = s.CharacterData.NowRelationLevel = relation;
            for (int i = 0; i < photos; i++) s.SavedImageFilePathList.Add(WritePhoto(i));
            setup?.Invoke(s);
        }, desktop: true)
    {
        DesktopToasts.Shown += Seen;
        if (!EngineLoop.World.Scenes.IsRegistered(Camera)) EngineLoop.World.Scenes.Register(Camera, _ => new GameObject(Camera).AddComponent<Stub>());
        if (open) Open();
    }

    private void Seen(DesktopToast t) => Toasts.Add((t.Title, t.Message));

    public static string PhotoFolder => SaveSystem.SaveDataPath + PhotoIOSystem.DirectoryName;

    /// <summary>A photo file of its own colour, named as the camera names them; its album path.</summary>
    public static string WritePhoto(int i, int size = 64)
    {
        Directory.CreateDirectory(PhotoFolder);
        var name = $"Velmo-2026-1-{1 + i / 500}-0-0-{i / 60 % 60}-{i % 60}.jpg";
        var px = new Color32[size * size];
        Array.Fill(px, ColourOf(i));
        File.WriteAllBytes(PhotoFolder + name, ImageCodec.EncodeJpeg(size, size, px));
        return PhotoIOSystem.DirectoryName + name;
    }

    public static Color32 ColourOf(int i) => new((byte)(i * 37 % 256), (byte)(i * 91 % 256), (byte)(i * 53 % 256), 255);

    public AlbumScene Scene => (AlbumScene)SceneSystem.Instance!.MainScene!;
    public LineUp Grid => Scene.lineUp!;
    public DetailView Detail => Grid.detailView!;
    public AlbumTab Tabs => Scene.tabList!;
    public List<string> List => Save.SavedImageFilePathList;
    public RectTransform Content => Grid.rtc!;

    public IEnumerable<PhotoCell> Cells =>
        Grid.rows!.Contents.OfType<PhotoRow>().SelectMany(r => r.cells).Where(c => c != null && c.GameObject.ActiveInHierarchy)!;

    public PhotoCell CellOf(int index) => Assert.Single(Cells, c => c.Item == Grid.itemList[index]);

    public int Loaded => Grid.itemList.Count(i => i.HasTexture);

    /// <summary>Steps until the condition holds (the thumbnails are made on workers, so frames alone do not bound it).</summary>
    public void Until(Func<bool> condition, string what, int seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, what);
            Session.Step();
        }
    }

    /// <summary>Keeps the grid moving until the first screenful has been tried (loaded, or failed for good).</summary>
    public void UntilFirstLoads()
    {
        int frame = 0;
        Until(() =>
        {
            Content.AnchoredPosition = new Vector2(0, frame++ % 2 == 0 ? 40 : 0);
            return Grid.Loading == null && Grid.itemList.Take(LineUp.FirstLoadCount).All(i => i.loadflag is PhotoItem.LoadStatus.End or PhotoItem.LoadStatus.Load);
        }, "the first thumbnails did not load");
        Content.AnchoredPosition = new Vector2(0, 0);
    }

    /// <summary>Opens the album with its grid kept moving from its first frame, so that only the first screenful loads.</summary>
    public void OpenMoving()
    {
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, AlbumScene.SceneName);
        int frame = 0;
        Until(() =>
        {
            if (EngineObject.FindObjectOfType<LineUp>() is { rtc: { } content }) content.AnchoredPosition = new Vector2(0, frame++ % 2 == 0 ? 40 : 0);
            return MainScene == AlbumScene.SceneName && Load.CurrentState == LoadSystem.State.NONE && !Load.IsLoadingUI;
        }, "the album did not open");
        UntilFirstLoads();
    }

    /// <summary>Keeps the grid moving (its content jumps by more than 10 units every frame) for that many frames.</summary>
    public void Fling(int frames, float around = 0)
    {
        for (int i = 0; i < frames; i++)
        {
            Content.AnchoredPosition = new Vector2(0, around + (i % 2 == 0 ? 40 : 0));
            Session.Step();
        }
    }

    /// <summary>Holds the grid at a scroll position (content y) and lets it stand.</summary>
    public void ScrollTo(float y)
    {
        Grid.scrollRect!.StopMovement();
        Content.AnchoredPosition = new Vector2(0, y);
        Session.Step();
    }

    public override void Dispose()
    {
        DesktopToasts.Shown -= Seen;
        base.Dispose();
    }
}
