using Kuon.Closet;
using Kuon.Closet.Favorites;
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;

namespace Kuon.Tests.Closet.Favorites;

/// <summary>The closet opened by name with its favourites page shown; the page's parts and a few records to hold.</summary>
public sealed class FavoriteRig : IDisposable
{
    public ClosetRig Closet { get; }

    public FavoriteRig(Action<SaveData>? setup = null, bool open = true, bool showPage = true)
    {
        ClosetScene.RemakeFashionNoImage = ClosetScene.RemakeUserNoImage = false;
        Closet = new ClosetRig(setup, open);
        if (open && showPage) ShowPage();
    }

    public SaveData Save => Closet.Save;
    public Engine.Platform.HeadlessSession Session => Closet.Session;
    public ClosetFavoritePage Page => Closet.Scene.closetFavoritePage!;
    public ClosetFavoriteUserVerticalScroll User => Page.userVerticalScroll!;
    public ClosetFavoriteFashionVerticalScroll Fashion => Page.fashionVerticalScroll!;
    public ClosetFavoIconManager Icons => Page.iconManager!;
    public ClosetFavoriteCheck Check => Page.favoriteCheck!;
    public ClosetPresetIcons Preset => User.preseticons!;
    public ClosetFavoriteFashionDescription Description => Fashion.descriotion!;
    public ClosetFavoriteFashionNotPossessed NotPossessed => Fashion.notpossessed!;

    public void ShowPage()
    {
        Closet.Scene.pageChanger!.GoFavoritePage();
        Session.Step(30);
    }

    public void ShowTab(ClosetFavoritePage.FavoriteTab tab)
    {
        Page.tabs[(int)tab]!.toggle!.IsOn = true;
        Session.Step(3);
    }

    /// <summary>A kept outfit in a slot, made on the given day.</summary>
    public static CoordinateData Kept(string name, DateTime made, params int[] ids) => new()
    {
        ClothIdList = ids, ColorList = ids.Select(_ => Kuon.Frame.Util.HSV.White.Pack()).ToArray(), UserInputCoordName = name,
        CreateTimeBinary = CoordinateData.ToStored(made), CommentIndex = -1,
    };

    /// <summary>Writes a picture of the icon size as the named icon file.</summary>
    public static void WriteIcon(string name, Color32 colour)
    {
        var t = new Engine.Content.Texture2D(OutfitIcon.Width, OutfitIcon.Height);
        t.Fill(colour);
        Assert.True(OutfitIcon.Write(name, t));
    }

    /// <summary>The save files' bytes as they are on disk now.</summary>
    public byte[] SavedFiles()
    {
        var dir = Kuon.Data.Save.SaveSystem.SaveDirectory;
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir).Order(StringComparer.Ordinal).SelectMany(f => { try { return File.ReadAllBytes(f); } catch (IOException) { return []; } }).ToArray();
    }

    /// <summary>Steps frames until the save files differ from <paramref name="before"/> (the writer runs on its own thread).</summary>
    public bool UntilWritten(byte[] before)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            Session.Step();
            if (!SavedFiles().AsSpan().SequenceEqual(before)) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    public void Dispose()
    {
        ClosetScene.RemakeFashionNoImage = ClosetScene.RemakeUserNoImage = false;
        if (DataBase.Instance is { } db)
        {
            db.SceneContext.FashionShowToCloset = db.SceneContext.SaveClosetFashion = db.SceneContext.ClosetFavoriteToShop = false;
            db.SceneContext.coordinatedata = null;
        }
        Closet.Dispose();
    }
}
