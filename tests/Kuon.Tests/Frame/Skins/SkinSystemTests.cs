/*
 * Tests the skin service and the skin files beneath it: which skin an id leads to, how elements
 * with SkinColor or SkinImage follow a change, and what a skin file has to contain. Tests of the
 * service build a SystemsRig and go through SkinSystem.Instance, while tests of the sample files
 * open a bare HeadlessSession and call SkinData.RegisterLoader before loading. A SkinData is read
 * through its runtime dictionaries, and Init has to run on it before they are used.
 */
using System.Text;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Tests.Frame.Skins;

public class SkinSystemTests
{
    /// <summary>
    /// Reads the expected colour straight from the skin file, without SkinSystem, so a recoloured
    /// sample needs no new numbers in the tests. An asset that does not load throws at Init and
    /// fails the test.
    /// </summary>
    private static Color SkinFileColor(string asset, ColorTag tag)
    {
        var skin = Assets.Load<SkinData>(asset)!;
        skin.Init();
        return skin.runtimeColorData[tag];
    }

    /// <summary>
    /// Each row gives the saved id, the id in force afterwards and the file whose colour must show.
    /// 20000 and 20020 lead to skins of their own; 777 and 0 both end at the default number and
    /// path.
    /// </summary>
    [Theory]
    [InlineData(20000, 20000, "UI/Skin/standard")]
    [InlineData(20020, 20020, "UI/Skin/yozora")]
    [InlineData(777, SkinSystem.DefaultSkinNo, SkinSystem.DefaultSkinPath)]
    [InlineData(0, SkinSystem.DefaultSkinNo, SkinSystem.DefaultSkinPath)]
    public void The_saved_skin_id_picks_the_table_row_or_falls_back_to_the_default_skin(int saved, int nowId, string asset)
    {
        using var rig = new SystemsRig();
        // The id is written once the rig is already up, so the Reset below is what has to pick it
        // up.
        SaveSystem.Instance!.SaveData!.UserData.SkinId = saved;
        var skins = SkinSystem.Instance;
        skins.Reset();
        Assert.Equal(nowId, skins.NowId);
        Assert.Equal(SkinFileColor(asset, ColorTag.Yes_main), skins.GetColor(ColorTag.Yes_main));
        Assert.NotNull(skins.GetSprite(ImageTag.Header_base));
    }

    [Fact]
    public void Changing_the_skin_recolours_and_re_images_every_element_hidden_ones_too()
    {
        using var rig = new SystemsRig();
        var page = GameObject.CreateUI("Page");
        page.AddComponent<Canvas>();
        var hidden = GameObject.CreateUI("Hidden", page.Transform);
        hidden.AddComponent<Image>();
        var colour = hidden.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        // A texture that belongs to no skin, so its replacement and its return can both be told by
        // reference.
        var own = new Texture2D(4, 4) { Name = "own" };
        var pictured = GameObject.CreateUI("Pictured", page.Transform);
        var image = pictured.AddComponent<Image>(i => i.Texture = own);
        pictured.AddComponent<SkinImage>(s => s.spriteTag = ImageTag.Dialog_base);
        // Switched off before the skin changes, so the recolouring has to reach an inactive object
        // as well.
        hidden.SetActive(false);
        rig.Session.Step();
        Assert.NotSame(own, image.Texture);

        SkinSystem.Instance.ChangeSkin(20020);
        Assert.Equal(SkinFileColor("UI/Skin/yozora", ColorTag.Window_main), hidden.GetComponent<Image>()!.Color);
        Assert.Equal(SkinSystem.Instance.GetSprite(ImageTag.Dialog_base)!.Texture, image.Texture);
        Assert.Equal(ColorTag.Window_main, colour.ColorTag);

        // a skin without the picture gives the image its own picture back
        Assets.Register("UI/Empty", () => new SkinData());
        // The only row maps id 5 to "Empty", and with SkinRoot in front that becomes the
        // "UI/Empty" registered above. Reset follows the registration and precedes the change, so
        // that 5 is looked up in this table.
        Assets.Register(SkinSystem.InfoPath, () => new SkinInfo { DataSheet = new SkinInfo.Data { Param = [new SkinInfo.DataParam { id = 5, path = "Empty" }] } });
        SkinSystem.Instance.Reset();
        SkinSystem.Instance.ChangeSkin(5);
        Assert.Same(own, image.Texture);
        // A colour the skin lacks comes out as white; the yozora colour does not linger.
        Assert.Equal(Color.White, hidden.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_row_whose_skin_is_missing_keeps_its_id_and_shows_the_default_skin()
    {
        using var rig = new SystemsRig(() => Assets.Register(SkinSystem.InfoPath, () =>
            new SkinInfo { DataSheet = new SkinInfo.Data { Param = [new SkinInfo.DataParam { id = 30000, path = "Skin/none" }] } }));
        using var log = new LogCapture();
        SkinSystem.Instance.ChangeSkin(30000);
        // The id has a row, so NowId stays 30000 while the colours come from the default skin. An
        // id without a row, such as 777, turns NowId itself into the default number.
        Assert.Equal(30000, SkinSystem.Instance.NowId);
        Assert.Equal(SkinFileColor(SkinSystem.DefaultSkinPath, ColorTag.Yes_main), SkinSystem.Instance.GetColor(ColorTag.Yes_main));
        Assert.True(log.Any("Skin UI/Skin/none was not found"));
    }

    [Fact]
    public void A_colour_element_without_a_drawable_warns_and_changes_nothing()
    {
        using var rig = new SystemsRig();
        using var log = new LogCapture();
        var go = GameObject.CreateUI("Bare");
        // The warning comes while the component is being added, so the log capture has to be open
        // before this.
        go.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
        Assert.True(log.Any(SkinColor.NoTargetWarning));
        SkinSystem.Instance.ChangeSkin(20020);
        Assert.Null(go.GetComponent<Graphic>());
    }

    [Fact]
    public void Keys_beyond_their_values_are_ignored_and_a_damaged_skin_file_loads_as_nothing()
    {
        // Keys and values pair up by position. Two colour values serve Yes_main and No_main, which
        // leaves Text_main out; one image value serves Header_base, which leaves Menu_base out.
        var json = """{"imageKeys": ["Header_base", "Menu_base"], "imageValues": [""], "colorKeys": ["Yes_main", "No_main", "Text_main"], "colorValues": ["#FF000080", "#00FF00"]}""";
        var skin = SkinData.Decode("x.skin.json", Encoding.UTF8.GetBytes(json))!;
        skin.Init();
        Assert.Equal([ColorTag.Yes_main, ColorTag.No_main], skin.runtimeColorData.Keys.ToArray());
        // The last two hex digits are alpha: 80 is 128, so 128/255 or about 0.5. The second colour
        // has no alpha digits and must equal plain green.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), skin.runtimeColorData[ColorTag.Yes_main]);
        Assert.Equal(Color.Green, skin.runtimeColorData[ColorTag.No_main]);
        Assert.Single(skin.runtimeImageData);
        Assert.Null(skin.runtimeImageData[ImageTag.Header_base]);

        using var log = new LogCapture();
        // Unlike surplus keys, these reject the whole file: an unknown tag name, a value that is
        // no colour, and JSON that breaks off. Each gives null and one error line, hence the 3
        // below.
        Assert.Null(SkinData.Decode("bad.skin.json", Encoding.UTF8.GetBytes("""{"colorKeys": ["NoSuchTag"], "colorValues": ["#FFFFFF"]}""")));
        Assert.Null(SkinData.Decode("bad.skin.json", Encoding.UTF8.GetBytes("""{"colorKeys": ["Yes_main"], "colorValues": ["pink"]}""")));
        Assert.Null(SkinData.Decode("bad.skin.json", Encoding.UTF8.GetBytes("{")));
        Assert.Equal(3, log.Of(LogLevel.Error).Count(l => l.Contains("is damaged")));
    }

    [Theory]
    [InlineData(SkinSystem.DefaultSkinPath)]
    [InlineData("UI/Skin/standard")]
    [InlineData("UI/Skin/yozora")]
    [InlineData("UI/Skin/sakura")]
    [InlineData("UI/Skin/mint")]
    public void Each_sample_skin_defines_every_picture_and_colour(string asset)
    {
        using var s = new Kuon.Engine.Platform.HeadlessSession();
        SkinData.RegisterLoader();
        var skin = Assets.Load<SkinData>(asset);
        Assert.NotNull(skin);
        skin.Init();
        // Both sides are in ascending order, so the order of keys in the file does not matter. The
        // sets must be equal: a tag added to the enum needs an entry in each sample listed above.
        Assert.Equal(Enum.GetValues<ImageTag>(), skin.runtimeImageData.Keys.Order().ToArray());
        // A key can be present with a null picture, so comparing the keys alone would not be
        // enough.
        Assert.All(skin.runtimeImageData.Values, v => Assert.NotNull(v));
        Assert.Equal(Enum.GetValues<ColorTag>(), skin.runtimeColorData.Keys.Order().ToArray());
    }

    [Fact]
    public void Every_row_of_the_skin_table_has_its_skin()
    {
        using var s = new Kuon.Engine.Platform.HeadlessSession();
        SkinData.RegisterLoader();
        var table = MasterDataLoader.Load<SkinInfo>(SkinSystem.InfoPath)!;
        // The asset path is built from SkinRoot and the row's path. Init is not called, so this
        // shows that each file loads, not that its pictures exist.
        Assert.All(table.DataSheet.Param, row => Assert.NotNull(Assets.Load<SkinData>(SkinSystem.SkinRoot + row.path)));
    }

    [Fact]
    public void The_three_sample_skins_differ_in_colour_and_picture()
    {
        using var s = new Kuon.Engine.Platform.HeadlessSession();
        SkinData.RegisterLoader();
        var skins = new[] { SkinSystem.DefaultSkinPath, "UI/Skin/standard", "UI/Skin/yozora" }.Select(a => { var k = Assets.Load<SkinData>(a)!; k.Init(); return k; }).ToList();
        Assert.Equal(3, skins.Select(k => k.runtimeColorData[ColorTag.Background_base]).Distinct().Count());
        // Three distinct values mean that no two skins agree. One pixel stands for the whole
        // picture, so buttons that differ only away from (10, 10) would fail here.
        Assert.Equal(3, skins.Select(k => k.runtimeImageData[ImageTag.Button_yes_M]!.Texture.GetPixel(10, 10)).Distinct().Count());
    }
}
