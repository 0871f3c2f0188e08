using System.Text.Json;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Home.Interface;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;
using Kuon.Tests.Data.Master;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Tests.Frame.Skins;

/// <summary>
/// Every text reads on what is behind it: at least 4.5:1 (the WCAG contrast ratio for body text), in every skin
/// of the pack and for the fixed colours of the home and the dialogs.
/// </summary>
public class SkinContrastTests
{
    private const double Least = 4.5;

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    public static double Ratio(Color text, Color back) => Ratio(Luminance(text), Luminance(back));

    /// <summary>The worst ratio of a text on a translucent colour laid over anything at all: the backdrop's luminance
    /// moves the blend between its blends over black and over white, and a text inside that span meets its equal.</summary>
    public static double RatioOverAnything(Color text, Color back)
    {
        Color Over(float v) => new(back.R * back.A + v * (1 - back.A), back.G * back.A + v * (1 - back.A), back.B * back.A + v * (1 - back.A));
        double t = Luminance(text), dark = Luminance(Over(0)), light = Luminance(Over(1));
        if (t > dark && t < light) return 1;
        return Math.Min(Ratio(t, dark), Ratio(t, light));
    }

    // ---- the skins ----------------------------------------------------------------------------------------------

    public sealed record Skin(string File, Dictionary<ColorTag, Color> Colors, Dictionary<ImageTag, string> Pictures);

    /// <summary>The default skin and the skin of every row of the skin table.</summary>
    public static TheoryData<string> SkinFiles()
    {
        var data = new TheoryData<string> { "UI/Skin" };
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(TempContent.PackRoot, "Assets", "SkinInfo.json")));
        foreach (var row in table.RootElement.GetProperty("Data").EnumerateArray()) data.Add("UI/" + row.GetProperty("path").GetString());
        return data;
    }

    private static Skin Load(string asset)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TempContent.PackRoot, asset + ".skin.json")));
        var r = doc.RootElement;
        var colors = new Dictionary<ColorTag, Color>();
        foreach (var (key, value) in r.GetProperty("colorKeys").EnumerateArray().Zip(r.GetProperty("colorValues").EnumerateArray()))
        {
            Assert.True(Color.TryParseHex(value.GetString()!, out var c), $"{asset}: {value} is no colour");
            colors[Enum.Parse<ColorTag>(key.GetString()!)] = c;
        }
        var pictures = new Dictionary<ImageTag, string>();
        foreach (var (key, value) in r.GetProperty("imageKeys").EnumerateArray().Zip(r.GetProperty("imageValues").EnumerateArray()))
            pictures[Enum.Parse<ImageTag>(key.GetString()!)] = value.GetString()!;
        return new Skin(asset, colors, pictures);
    }

    /// <summary>What each text colour is drawn on: the skin's surfaces, its fills, its pictures (as drawn, or tinted
    /// by a colour where the code tints them), translucent plates over the room.</summary>
    private abstract record Back(string Name);
    private sealed record Fill(ColorTag Tag) : Back(Tag.ToString());
    private sealed record Picture(ImageTag Tag, ColorTag? Tint = null) : Back(Tint is { } t ? $"{Tag}×{t}" : Tag.ToString());
    private sealed record Plate(ColorTag Tag, float Alpha) : Back($"{Tag} at {Alpha} over the room");
    private sealed record Fixed(string What, Color Color) : Back(What);

    private static readonly ColorTag[] Surfaces = [ColorTag.Background_base, ColorTag.Window_main, ColorTag.Window_sab, ColorTag.Menu_base];

    private static IEnumerable<(ColorTag Text, Back On)> Pairs()
    {
        // texts set straight on the screens' surfaces
        foreach (var text in new[] { ColorTag.Text_main, ColorTag.Text_Time, ColorTag.Yes_main, ColorTag.No_main, ColorTag.No_sub, ColorTag.Deactive_main, ColorTag.Warn_main })
            foreach (var s in Surfaces)
                yield return (text, new Fill(s));
        foreach (var p in new[] { ImageTag.Background_base, ImageTag.Menu_base, ImageTag.Dialog_base, ImageTag.List_base, ImageTag.Tab_base })
            yield return (ColorTag.Text_main, new Picture(p));
        // a label on its fill, and on the buttons drawn for it
        yield return (ColorTag.Yes_sub, new Fill(ColorTag.Yes_main));
        yield return (ColorTag.Deactive_sub, new Fill(ColorTag.Deactive_main));
        yield return (ColorTag.Warn_sub, new Fill(ColorTag.Warn_main));
        yield return (ColorTag.New_sub, new Fill(ColorTag.New_main));
        yield return (ColorTag.Text_bar, new Fill(ColorTag.Color_bar));
        yield return (ColorTag.Text_choice, new Fill(ColorTag.choice));
        foreach (var p in new[] { ImageTag.Button_yes_L, ImageTag.Button_yes_M, ImageTag.Button_yes_S }) yield return (ColorTag.Yes_sub, new Picture(p));
        foreach (var p in new[] { ImageTag.Button_no_L, ImageTag.Button_no_M, ImageTag.Button_no_S }) yield return (ColorTag.No_sub, new Picture(p));
        foreach (var p in new[] { ImageTag.deactive_M, ImageTag.deactive_S }) yield return (ColorTag.Deactive_sub, new Picture(p));
        yield return (ColorTag.Text_choice, new Picture(ImageTag.Button_choice));
        // the header, tinted with the bar colour
        yield return (ColorTag.Text_bar, new Picture(ImageTag.Header_base, ColorTag.Color_bar));
        // the home: the clock and the strip under it on their plates, the reaction and sync panels' own dark back
        foreach (var text in new[] { ColorTag.Text_Time, ColorTag.Text_main, ColorTag.Warn_main })
            yield return (text, new Plate(ColorTag.Window_main, HomeWidgetsBuilder.PlateAlpha));
        yield return (ColorTag.Text_bar, new Fixed("the reaction panel over the room", ReactionPanelBuilder.Back));
        yield return (ColorTag.Text_bar, new Fixed("the reaction panel's clear button", ReactionPanelBuilder.FillCool));
    }

    private static readonly Dictionary<string, Texture2D> Decoded = new();

    private static Texture2D PictureOf(Skin skin, ImageTag tag)
    {
        Assert.True(skin.Pictures.TryGetValue(tag, out var asset), $"{skin.File} has no picture {tag}");
        lock (Decoded)
        {
            if (Decoded.TryGetValue(asset!, out var done)) return done;
            var file = Path.Combine(TempContent.PackRoot, asset + ".png");
            var tex = Texture2D.Decode(File.ReadAllBytes(file)) ?? throw new InvalidOperationException("unreadable: " + file);
            return Decoded[asset!] = tex;
        }
    }

    /// <summary>The ratio the text reaches on all but the odd speck of a picture (a star, a line of the pattern): 99 of
    /// every 100 opaque pixels reach it.</summary>
    private static double PictureRatio(Color text, Texture2D picture, Color tint)
    {
        var ratios = new List<double>();
        foreach (var p in picture.Pixels)
        {
            if (p.A < 128) continue;
            var c = new Color(p.R / 255f * tint.R, p.G / 255f * tint.G, p.B / 255f * tint.B);
            ratios.Add(Ratio(text, c));
        }
        Assert.NotEmpty(ratios);
        ratios.Sort();
        return ratios[ratios.Count / 100];
    }

    private static double RatioIn(Skin skin, ColorTag textTag, Back back)
    {
        var text = skin.Colors[textTag];
        return back switch
        {
            Fill f => Ratio(text, skin.Colors[f.Tag]),
            Picture p => PictureRatio(text, PictureOf(skin, p.Tag), p.Tint is { } t ? skin.Colors[t] : Color.White),
            Plate pl => RatioOverAnything(text, skin.Colors[pl.Tag].WithAlpha(pl.Alpha)),
            Fixed x => RatioOverAnything(text, x.Color),
            _ => throw new InvalidOperationException(),
        };
    }

    [Theory, MemberData(nameof(SkinFiles))]
    public void Every_text_colour_of_the_skin_reads_on_what_it_is_drawn_on(string asset)
    {
        var skin = Load(asset);
        var failing = Pairs().Select(p => (p.Text, p.On, Ratio: RatioIn(skin, p.Text, p.On)))
            .Where(p => p.Ratio < Least).Select(p => $"{p.Text} on {p.On.Name}: {p.Ratio:0.00}").ToList();
        Assert.True(failing.Count == 0, $"{asset}:\n" + string.Join("\n", failing));
    }

    // ---- the fixed colours --------------------------------------------------------------------------------------

    public static TheoryData<string, Color, Color> FixedPairs => new()
    {
        { "dialog title", DialogPanels.TitleColor, DialogPanels.WindowColor },
        { "dialog text", DialogPanels.TextColor, DialogPanels.WindowColor },
        { "dialog tips", DialogPanels.TipsColor, DialogPanels.WindowColor },
        { "dialog button", DialogPanels.ButtonTextColor, DialogPanels.ButtonColor },
        { "reward pop-up over her or the room", RewardsSceneBuilder.Ink, RewardsSceneBuilder.PopUpPlate },
    };

    [Theory, MemberData(nameof(FixedPairs))]
    public void The_fixed_texts_read_on_their_backs(string what, Color text, Color back)
    {
        double ratio = RatioOverAnything(text, back);
        Assert.True(ratio >= Least, $"{what}: {ratio:0.00}");
    }

    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#767676", "#FFFFFF", 4.54)]
    [InlineData("#FF0000", "#FFFFFF", 4.0)]
    public void The_ratio_is_the_one_the_guidelines_give(string a, string b, double expected)
    {
        Assert.True(Color.TryParseHex(a, out var ca));
        Assert.True(Color.TryParseHex(b, out var cb));
        Assert.Equal(expected, Ratio(ca, cb), 2);
    }

    [Fact]
    public void A_translucent_back_over_anything_meets_a_text_of_its_own_luminance_somewhere()
    {
        // grey text on half-transparent black: over some backdrop the blend equals the text
        Assert.Equal(1, RatioOverAnything(new Color(0.5f, 0.5f, 0.5f), new Color(0, 0, 0, 0.5f)));
        Assert.True(RatioOverAnything(Color.White, new Color(0, 0, 0, 0.9f)) > 10);
    }
}
