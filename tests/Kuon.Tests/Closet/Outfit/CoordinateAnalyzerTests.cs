/*
 * Checks how CoordinateAnalyzer scores the genres, colours and seasons of an outfit and names its
 * features. Each test gives a Wardrobe items and slot weights, runs Analyze on a list of ids, and
 * compares the scored lists, their filtered forms and the names from GetFeatrues. The weights are
 * chosen so that the expected scores can be worked out by hand and fall just on, above or below a
 * threshold.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using Color = Kuon.Data.Master.ClothesInfo.Parameter.Color;
using Genre = Kuon.Data.Master.ClothesInfo.Parameter.Genre;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Season = Kuon.Data.Master.ClothesInfo.Parameter.Season;

namespace Kuon.Tests.Closet.Outfit;

public class CoordinateAnalyzerTests
{
    /// <summary>
    /// Joins the entries by their ToString, which gives name:score, so one string checks names,
    /// scores and order together.
    /// </summary>
    private static string Show(IEnumerable<CoordinateAnalyzer.FeatureData> list) => string.Join(" ", list);

    /// <summary>
    /// The analyzer is given ids only and finds the rows through the state the Wardrobe has set up,
    /// so the wardrobe must still be alive when this runs.
    /// </summary>
    private static CoordinateAnalyzer Analyze(Wardrobe w, params int[] ids)
    {
        var a = new CoordinateAnalyzer();
        a.Analyze(ids);
        return a;
    }

    /// <summary>
    /// A score is the slot's weight times the table's total, divided by the total of the slots
    /// worn, and cut to a whole number. The table adds up to 100 and the worn slots to 70, the eye
    /// slot being empty: 50 * 100 / 70 = 71 and 20 * 100 / 70 = 28. Both items are Casual, so it
    /// gets 71 + 28 = 99, and Genre.All is not counted.
    /// </summary>
    [Fact]
    public void The_worked_example_weighs_the_dress_71_and_the_hair_28()
    {
        using var w = new Wardrobe(
        [
            Wardrobe.Item(1, InnerType.Clothes, genre: [Genre.Casual, Genre.All], color: [Color.Red]),
            Wardrobe.Item(2, InnerType.HairStyle, genre: [Genre.Casual, Genre.Cute], color: [Color.Black]),
        ],
        [Wardrobe.Slot(InnerType.Clothes, Category.Base, 50), Wardrobe.Slot(InnerType.HairStyle, Category.Base, 20), Wardrobe.Slot(InnerType.eye, Category.Base, 30)]);
        var a = Analyze(w, 1, 2);
        Assert.Equal("Casual:99 Cute:28", Show(a.GenreFeatrure));
        Assert.Equal("Red:71 Black:28", Show(a.ColorFeature));
        Assert.Empty(a.SeasonFeature);
        Assert.Equal(["Casual", "Red"], a.GetFeatrues());
        Assert.Equal("Casual:99", Show(a.GenreFeatrureFiltered));
        Assert.Equal("Red:71", Show(a.ColorFeatureFiltered));
        Assert.Contains(w.Records.Log, l => l.EndsWith("コーディネート解析", StringComparison.Ordinal));
    }

    // four slots weighing 28, 24, 24, 24 (total 100, threshold 30): one item per slot, no value shared, so no top
    // score reaches the threshold and the single feature is the kind with the highest top score
    private static readonly ClothesInfo.InnerTypesParam[] FourSlots =
    [
        Wardrobe.Slot(InnerType.Clothes, Category.Base, 28), Wardrobe.Slot(InnerType.HairStyle, Category.Base, 24),
        Wardrobe.Slot(InnerType.eye, Category.Base, 24), Wardrobe.Slot(InnerType.ear, Category.Accessory, 24),
    ];

    /// <summary>
    /// A kind the heaviest item leaves empty, or fills only with None or All, has a top score of 24
    /// from the other three. In the second case genre therefore stands at 24 against 28 for colour
    /// and season, and colour wins as the earlier of the two.
    /// </summary>
    public static TheoryData<string, Genre[], Color[], Season[], string> Ties => new()
    {
        // what the heaviest item (28) lists; the others list Wa/Gold/Fall, Cyber/Green/Winter, Chic/Pink/Spring
        { "all three tie at 28: genre first", [Genre.Formal], [Color.Red], [Season.Summer], "Formal" },
        { "colour and season tie: colour first", [], [Color.Red], [Season.Summer], "Red" },
        { "season alone is highest", [Genre.None], [Color.All], [Season.Summer], "Summer" },
        { "genre and season tie above colour: genre first", [Genre.Formal], [], [Season.Summer], "Formal" },
    };

    [Theory, MemberData(nameof(Ties))]
    public void Below_the_threshold_one_feature_is_named_genre_before_colour_before_season(string name, Genre[] g, Color[] c, Season[] s, string feature)
    {
        using var w = new Wardrobe(
        [
            Wardrobe.Item(1, InnerType.Clothes, g, c, s),
            Wardrobe.Item(2, InnerType.HairStyle, [Genre.Wa], [Color.Gold], [Season.Fall]),
            Wardrobe.Item(3, InnerType.eye, [Genre.Cyber], [Color.Green], [Season.Winter]),
            Wardrobe.Item(4, InnerType.ear, [Genre.Chic], [Color.Pink], [Season.Spring]),
        ], FourSlots);
        Assert.True(new[] { feature }.SequenceEqual(Analyze(w, 1, 2, 3, 4).GetFeatrues()), name);
    }

    /// <summary>
    /// Four ways to end without a score. In the last one the worn slots add up to a weight of 0, so
    /// there is no total to divide by and the outfit must still come out as Special.
    /// </summary>
    public static TheoryData<string, int[]> Featureless => new()
    {
        { "None and All only", [1, 2] },
        { "no item", [] },
        { "only ids the wardrobe lacks", [404] },
        { "items of slots that weigh nothing", [3] },
    };

    [Theory, MemberData(nameof(Featureless))]
    public void An_outfit_with_nothing_to_name_is_Special(string name, int[] ids)
    {
        using var w = new Wardrobe(
        [
            Wardrobe.Item(1, InnerType.Clothes, [Genre.None, Genre.All], [Color.All], [Season.None]),
            Wardrobe.Item(2, InnerType.HairStyle, [Genre.All], [Color.None], [Season.All]),
            Wardrobe.Item(3, InnerType.mole, [Genre.Cute], [Color.Red], [Season.Summer]),
        ],
        [Wardrobe.Slot(InnerType.Clothes, Category.Base, 10), Wardrobe.Slot(InnerType.HairStyle, Category.Base, 9), Wardrobe.Slot(InnerType.mole, Category.OtherAcce, 0)]);
        var a = Analyze(w, ids);
        Assert.True(new[] { "Special" }.SequenceEqual(a.GetFeatrues()), name);
        Assert.Contains(w.Records.Log, l => l.EndsWith("何の特徴もないコーデのためSpecialに設定", StringComparison.Ordinal));
    }

    /// <summary>
    /// The weights add up to 1000 and all the slots are worn, so scores equal weights. 30 is kept
    /// and 29 is dropped, which fixes the limit as inclusive and as points, not a share of the
    /// total. The lists run from the highest score down, so Wa from the third item comes before
    /// Cute from the second.
    /// </summary>
    [Fact]
    public void The_filtered_lists_take_30_points_whatever_the_total()
    {
        using var w = new Wardrobe(
        [
            Wardrobe.Item(1, InnerType.Clothes, [Genre.Casual], [Color.Red, Color.Red], [Season.Summer]),
            Wardrobe.Item(2, InnerType.HairStyle, [Genre.Cute], [Color.Blue], [Season.Winter]),
            Wardrobe.Item(3, InnerType.eye, [Genre.Wa], [Color.Green], [Season.Fall]),
        ],
        [Wardrobe.Slot(InnerType.Clothes, Category.Base, 941), Wardrobe.Slot(InnerType.HairStyle, Category.Base, 29), Wardrobe.Slot(InnerType.eye, Category.Base, 30)]);
        var a = Analyze(w, 1, 2, 3);
        Assert.Equal("Casual:941 Wa:30 Cute:29", Show(a.GenreFeatrure));
        Assert.Equal("Casual:941 Wa:30", Show(a.GenreFeatrureFiltered));
        Assert.Equal("Red:1882 Green:30", Show(a.ColorFeatureFiltered)); // listed twice, counted twice
        Assert.Equal("Summer:941 Fall:30", Show(a.SeasonFeatureFiltered));
        Assert.Equal(["Casual", "Red", "Summer"], a.GetFeatrues());
    }

    [Fact]
    public void A_recoloured_item_is_judged_by_its_new_colour()
    {
        using var w = new Wardrobe([Wardrobe.Item(1, InnerType.Clothes, [Genre.Casual], [Color.Black])], presets: [Wardrobe.Preset(Color.Blue, 0, 0, 1)]);
        // Hue 170 of 255 is two thirds of the circle, pure blue, and so matches the only preset
        // exactly.
        w.Records.Save.CharacterData.SetChangeColor(1, new Kuon.Frame.Util.HSV(170, 255, 255));
        w.Data.ApplyColorChange();
        // A single worn slot receives the whole total of the weight table, whatever its own
        // weight: 38 with the slots the Wardrobe uses by default.
        Assert.Equal("Blue:38", Show(Analyze(w, 1).ColorFeature));
    }
}
