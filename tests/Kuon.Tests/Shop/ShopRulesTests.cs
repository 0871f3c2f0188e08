/*
 * Checks what picking a product in the shop does to the dialog, the replayed tip, the buy button,
 * the previewed clothes, the sample music and the screen effect. A test builds a ShopApp from a
 * save setup, held keys and extra product rows, opens a tab, picks a product by id and reads the
 * outcome. Timed rules are reached by stepping the session, so the seconds of successive steps add
 * up. Music, effects and skins are read from static instances after the app is built.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Effects;
using Kuon.Frame.Sound;
using Kuon.Shop;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Shop;

/// <summary>What a selection says and previews: the function products' rules, the sale-only voice, the random set, the music samples and the effects.</summary>
public sealed class ShopRulesTests
{
    /// <summary>
    /// The texts are compared character for character, line breaks and full stops included, so a
    /// new wording in the shop must be repeated here.
    /// </summary>
    private const string LevelBuy = "現在の成長段階では\n購入できません";
    private const string LevelUse = "現在の成長段階では\n使用できません。";
    private const string Information = "この商品は一定数の\n情報を蓄積することで\n購入できるようになります。";
    private const string Hentai = "この商品は\n「変態紳士ver.」の性格を\n所持していないと\n購入できません。";

    // products of the function tab the sample catalogue files elsewhere, put on it for these rules
    private static IEnumerable<ProductInfo.TableParam> FuncRows() =>
    [
        ShopApp.Product(41030, Category.Func, Kind.Function, 70010),
        ShopApp.Product(80010, Category.Func, Kind.Function, 80010),
        ShopApp.Product(30050, Category.Voice, Kind.Function, 30050),
    ];

    /// <summary>
    /// A tip of -1 means none was replayed. Product 65000 goes by the highest level reached: 7 and
    /// 7 is refused, 5 now with 11 reached is accepted. Product 41060 shows the order of two
    /// conditions: with no key it answers Information, with 50020 alone Hentai, and with 30010 as
    /// well it can be bought. Information is therefore decided first.
    /// </summary>
    public static TheoryData<int, int, int, int[], string?, int, bool> FuncCases => new()
    {
        // product, current level, highest level, functions held, dialog, tip replayed, buyable
        { 65000, 3, 3, [], LevelBuy, -1, false },
        { 65000, 7, 7, [], LevelBuy, -1, false },
        { 65000, 5, 11, [], null, -1, true },
        { 41060, 11, 11, [50020, 30010], null, (int)TutoEx.FirstAnnivalertpervert, true },
        { 41060, 11, 11, [50020], Hentai, -1, false },
        { 41060, 11, 11, [], Information, -1, false },
        { 41030, 10, 10, [], LevelBuy, (int)TutoEx.FirstAnnivalertdefault, false },
        { 41030, 11, 11, [], Information, -1, false },
        { 80010, 11, 11, [], Hentai, -1, false },
        { 80010, 11, 11, [30010], null, -1, true },
        { 60010, 10, 10, [60010], LevelUse, -1, false }, // held: usable only later; the button stays as it was (all held)
        { 60020, 10, 10, [], LevelBuy, -1, false },
        { 60020, 11, 11, [], null, -1, true },
    };

    /// <summary>
    /// A refused product still becomes the list's current one, which the last assertion holds in
    /// place.
    /// </summary>
    [Theory]
    [MemberData(nameof(FuncCases))]
    public void The_function_products_say_why_they_cannot_be_bought_yet(int product, int now, int highest, int[] held, string? dialog, int tip, bool buyable)
    {
        using var app = new ShopApp(s => { s.CharacterData.NowRelationLevel = now; s.CharacterData.RelationLevel = highest; },
            keys: held, products: FuncRows());
        app.ShowTab(Category.Func);
        app.Pick(product);
        Assert.Equal(dialog, app.DialogShowing ? app.Dialog().Text : null);
        Assert.Equal(tip, app.ShownTip);
        Assert.Equal(buyable, app.Footer.CanBuy);
        Assert.Equal(product, app.List.NowProduct!.id);
    }

    /// <summary>
    /// Product 30050 cannot be bought in either case; holding it only takes away the dialog, so the
    /// expected text is then null.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_sale_only_voice_says_so_unless_held(bool held, bool refused)
    {
        using var app = new ShopApp(keys: held ? [30050] : [], products: FuncRows());
        app.ShowTab(Category.Voice);
        app.Pick(30050);
        Assert.Equal(refused ? ShopSubSelector.SaleOnlyText : null, app.DialogShowing ? app.Dialog().Text : null);
        Assert.False(app.Footer.CanBuy);
        if (refused) Assert.Equal(["OK"], app.Dialog().Buttons);
    }

    /// <summary>
    /// Indexes count from 0, so the fourth content is index 3. With an even draw, forty picks miss
    /// one of three indexes with a chance of (2/3)^40, about 1 in 11 million, so the final sets are
    /// dependable.
    /// </summary>
    [Fact]
    public void The_random_set_previews_one_of_its_first_three_and_one_of_its_fifth_to_seventh_never_the_fourth()
    {
        using var app = new ShopApp();
        app.ShowTab(Category.Set);
        var firsts = new HashSet<int>();
        var seconds = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            app.Pick(ShopSubSelector.RandomPreviewProduct);
            var shown = app.List.PreviewedContents.ToArray();
            Assert.Equal(2, shown.Length);
            Assert.InRange(shown[0], 0, 2);
            Assert.InRange(shown[1], 4, 6);
            firsts.Add(shown[0]);
            seconds.Add(shown[1]);
            var product = app.Parser.GetProduct(ShopSubSelector.RandomPreviewProduct)!;
            // The ids worn by the character's models are checked too, as the list's record alone
            // would not prove that the preview arrived.
            var worn = app.Character.ModelDic.Values.Select(m => m.Id).ToHashSet();
            Assert.Contains(product.containsId[shown[0]], worn);
            Assert.Contains(product.containsId[shown[1]], worn);
            Assert.DoesNotContain(product.containsId[3], worn);
            // Choosing another product in between makes the next round a fresh selection of the
            // set.
            app.Pick(40010);
        }
        Assert.Equal([0, 1, 2], firsts.Order());
        Assert.Equal([4, 5, 6], seconds.Order());
    }

    [Fact]
    public void A_selection_leaves_the_shared_generator_alone()
    {
        using var app = new ShopApp();
        app.ShowTab(Category.Set);
        // The index is looked up before seeding and OnSelect is called without stepping a frame,
        // so the selection alone lies between the seed and the check.
        int index = app.Card(ShopSubSelector.RandomPreviewProduct).No;
        RandomGen.Seed(1234);
        app.List.OnSelect(index);
        // A new Random with the same seed gives the number expected first; one number taken from
        // the shared generator during the selection would shift it.
        Assert.Equal(new Random(1234).Next(0, 1 << 30), RandomGen.Range(0, 1 << 30));
    }

    private static ShopApp MusicApp(bool on) => new(s => { s.OptionData.BGMCheck = on; s.OptionData.BGMVolume = 1f; }, keys: [30030]);

    private static string? Playing => SoundSystem.Instance!.BgmPlayer is { IsPlaying: true } p ? p.Clip?.Name : null;

    /// <summary>
    /// Counted from the pick, the sample is at full volume at 14.5 s, fading at 15.5 s and silent
    /// at 18 s. Twenty more seconds show that silence alone does not restart the shop's music;
    /// changing to the tab again does.
    /// </summary>
    [Fact]
    public void A_music_sample_plays_for_fifteen_seconds_then_fades_out_and_nothing_selected_brings_the_shops_music_back()
    {
        using var app = MusicApp(true);
        app.ShowTab(Category.BGM);
        app.Pick(ShopParser.ThirdBGM);
        Assert.True(app.List.SampleTimerRunning);
        app.Session.StepSeconds(2.5f); // the shop's music fades out first
        Assert.Equal("Anniversary", Playing); // music 7 + 13 = 20
        app.Session.StepSeconds(12f);
        Assert.Equal("Anniversary", Playing);
        Assert.Equal(1f, SoundSystem.Instance!.BgmPlayer!.Volume, 2);
        app.Session.StepSeconds(1f);
        Assert.True(SoundSystem.Instance.BgmPlayer.Volume < 1f); // fading
        app.Session.StepSeconds(2.5f);
        Assert.Null(Playing);
        app.Session.StepSeconds(20f);
        Assert.Null(Playing); // and it stays stopped
        app.List.OnChange((int)Category.BGM);
        app.Settle();
        app.Session.StepSeconds(3f);
        Assert.Equal("Roraro_ruroduri", Playing);
    }

    /// <summary>
    /// Three seconds outlast the fade of the shop's music, which has to end before the sample is
    /// heard.
    /// </summary>
    [Theory]
    [InlineData(85000, "Your_warmth")]
    [InlineData(85090, "The_whole_universe_no_clouds")]
    [InlineData(50090, "Breath_7")]
    public void Each_sample_plays_its_own_music(int product, string music)
    {
        using var app = MusicApp(true);
        app.ShowTab(Category.BGM);
        app.Pick(product);
        app.Session.StepSeconds(3f);
        Assert.Equal(music, Playing);
    }

    [Fact]
    public void With_the_music_off_a_sample_plays_nothing()
    {
        using var app = MusicApp(false);
        app.ShowTab(Category.BGM);
        app.Pick(ShopParser.ThirdBGM);
        app.Session.StepSeconds(2f);
        Assert.Null(Playing);
        Assert.False(app.List.SampleTimerRunning);
    }

    [Theory]
    [InlineData(44090)]
    [InlineData(44100)]
    [InlineData(44110)]
    public void A_weather_effect_shows_the_effect_of_a_weather_drawn_among_sun_rain_and_cloud(int product)
    {
        using var app = new ShopApp();
        app.ShowTab(Category.Effect);
        var drawn = new HashSet<EffectSystem.EffectFourType>();
        for (int i = 0; i < 30; i++)
        {
            app.Pick(product);
            var type = EffectSystem.WeatherEffectType;
            Assert.InRange((int)type, 0, 2);
            // The drawn type is the index into WeatherDrawEffects. Picking 44010 afterwards puts
            // up Sakura, so the tag seen in the next round cannot be left over from this one.
            Assert.Equal(ShopSubSelector.WeatherDrawEffects[(int)type], (int)EffectSystem.Instance!.NowTag);
            drawn.Add(type);
            app.Pick(44010);
            Assert.Equal(EffectInfo.Data.Tag.Sakura, EffectSystem.Instance.NowTag);
        }
        Assert.Equal(3, drawn.Count);
    }

    /// <summary>
    /// Counted from the opening, the flag is unchanged at 9.5 s, switched at 10.5 s and back at
    /// 20.7 s; its first value is read, not assumed.
    /// </summary>
    [Fact]
    public void The_worn_ex_effect_switches_every_ten_seconds()
    {
        using var app = new ShopApp(s => s.UserData.HomeEffectId = EffectInfo.DataTag.Tag.Alone);
        Assert.True(app.List.IsExEffect);
        bool first = app.List.ChangeExEffect;
        app.Session.StepSeconds(9.5f);
        Assert.Equal(first, app.List.ChangeExEffect);
        app.Session.StepSeconds(1f);
        Assert.Equal(!first, app.List.ChangeExEffect);
        app.Session.StepSeconds(10.2f);
        Assert.Equal(first, app.List.ChangeExEffect);
        app.ShowTab(Category.Func);
        app.Pick(60020); // another function product stops it
        Assert.False(app.List.IsExEffect);
    }

    [Fact]
    public void An_effect_number_the_tables_lack_shows_no_effect_and_is_told()
    {
        // C# allows a cast to an enum from a number it has no member for, so 90999 reaches the
        // table lookup.
        using var app = new ShopApp(s => s.UserData.HomeEffectId = (EffectInfo.DataTag.Tag)90999);
        Assert.Equal(EffectInfo.Data.Tag.None, EffectSystem.Instance!.NowTag);
        app.Pick(42010);
        Assert.True(app.Log.Any("ホームエフェクト 90999 はテーブルにありません"));
        Assert.Equal(Kuon.Shop.ShopScene.SceneName, app.MainScene);
    }

    /// <summary>
    /// The fallback changes the skin on screen and must not write to the save, which keeps 29999.
    /// </summary>
    [Fact]
    public void A_skin_number_the_tables_lack_shows_the_base_skin()
    {
        using var app = new ShopApp(s => s.UserData.SkinId = 29999);
        app.Pick(42010);
        Assert.Equal(Kuon.Frame.Skins.SkinSystem.DefaultSkinNo, Kuon.Frame.Skins.SkinSystem.Instance.NowId);
        Assert.Equal(Kuon.Shop.ShopScene.SceneName, app.MainScene);
        Assert.Equal(29999, app.Save.UserData.SkinId); // the choice itself is kept
    }
}
