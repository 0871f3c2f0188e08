/*
 * Scores an outfit's genres, colours and seasons and picks the names that characterise it. Analyze
 * turns each item's slot importance into a weight, sums the weights per name in one Scores for
 * each kind, and stores the sorted results in the three lists that the properties expose. It then
 * fills the feature list from the leaders of those lists, so the lists and features are empty
 * until Analyze has run.
 */
using Kuon.Data.Master;
using Kuon.Frame.Util;
using Color = Kuon.Data.Master.ClothesInfo.Parameter.Color;
using Genre = Kuon.Data.Master.ClothesInfo.Parameter.Genre;
using Season = Kuon.Data.Master.ClothesInfo.Parameter.Season;

namespace Kuon.Closet.Outfit;

/// <summary>
/// Judges an outfit by the genres, colours and seasons of its items, each weighted by its slot's importance, and
/// names its leading features. One analyser per outfit.
/// </summary>
public sealed class CoordinateAnalyzer
{
    /// <summary>A genre, colour or season by name, and its score.</summary>
    public sealed class FeatureData(string category, int point)
    {
        public string Category { get; } = category;
        public int Point { get; } = point;
        public override string ToString() => $"{Category}:{Point}";
    }

    /// <summary>The feature an outfit without any other gets.</summary>
    public const string Special = "Special";

    /// <summary>The score a feature needs to pass the filtered lists.</summary>
    public const int FilterRoint = 30;

    private List<FeatureData> genreFeature = new();
    private List<FeatureData> colorFeature = new();
    private List<FeatureData> seasonFeature = new();
    private readonly List<string> features = new();

    public IReadOnlyList<FeatureData> GenreFeatrure => genreFeature;
    public IReadOnlyList<FeatureData> ColorFeature => colorFeature;
    public IReadOnlyList<FeatureData> SeasonFeature => seasonFeature;
    public List<FeatureData> GenreFeatrureFiltered => Filtered(genreFeature);
    public List<FeatureData> ColorFeatureFiltered => Filtered(colorFeature);
    public List<FeatureData> SeasonFeatureFiltered => Filtered(seasonFeature);

    /// <summary>
    /// Hands out the live list, which the next Analyze clears and refills.
    /// </summary>
    public List<string> GetFeatrues() => features;

    private static List<FeatureData> Filtered(List<FeatureData> list) => list.Where(f => f.Point >= FilterRoint).ToList();

    public void Analyze(IEnumerable<int> clothIdList)
    {
        CoordLog.Log("コーディネート解析");
        var clothes = ClothesData.Instance;
        var ids = clothes.KnownIds(clothIdList, "コーデ解析");
        long total = clothes.InnerTypeTable.Values.Sum(r => (long)r.Importance);
        // The null-forgiving reads here and in the loop rely on KnownIds returning only ids that
        // have a clothes row.
        long worn = ids.Sum(id => (long)clothes.GetImportance(clothes.GetInnerType(id)!.Value));

        var genres = new Scores();
        var colors = new Scores();
        var seasons = new Scores();
        foreach (var id in ids)
        {
            var row = clothes.GetCloth(id)!;
            // Scales the weights so that a partly dressed outfit still shares out the whole
            // table's importance: with total 200 and worn 50, a slot of importance 30 weighs 200 *
            // 30 / 50 = 120. Division rounds down, and the zero check avoids dividing by zero.
            long w = worn == 0 ? 0 : total * clothes.GetImportance(row.innerType) / worn;
            // An item gives its full weight to each name it lists, so one kind's scores can add up
            // to more than the total.
            foreach (var g in row.genre) if (g > Genre.All) genres.Add(g.ToString(), w);
            foreach (var c in clothes.GetColors(row)) if (c > Color.All) colors.Add(c.ToString(), w);
            foreach (var s in row.season) if (s > Season.All) seasons.Add(s.ToString(), w);
        }
        // A kind without any name keeps its previous list, which is empty on a new analyser.
        if (genres.Count > 0) genreFeature = genres.Sorted();
        if (colors.Count > 0) colorFeature = colors.Sorted();
        if (seasons.Count > 0) seasonFeature = seasons.Sorted();

        features.Clear();
        if (worn == 0)
        {
            // nothing of the outfit weighs anything: no feature stands out, whatever was listed
            CoordLog.Log("何の特徴もないコーデのためSpecialに設定");
            features.Add(Special);
            return;
        }
        // A leader needs 30 percent of the total, for example 60 of 200, whereas the filtered
        // lists compare with a fixed score.
        long threshold = total * 30 / 100;
        var kinds = new[] { genreFeature, colorFeature, seasonFeature };
        foreach (var kind in kinds)
            if (kind.Count > 0 && kind[0].Point >= threshold) features.Add(kind[0].Category);
        if (features.Count > 0) return;
        int best = 0;
        // Below the threshold only the highest leader counts; the strict comparison settles ties
        // in the order genre, colour, season, so tops of 20, 25 and 25 give the colour.
        for (int i = 1; i < kinds.Length; i++)
            if (Top(kinds[i]) > Top(kinds[best])) best = i;
        if (kinds[best].Count == 0)
        {
            CoordLog.Log("何の特徴もないコーデのためSpecialに設定");
            features.Add(Special);
        }
        else features.Add(kinds[best][0].Category);
    }

    private static int Top(List<FeatureData> list) => list.Count > 0 ? list[0].Point : 0;

    // scores by name in the order first met
    private sealed class Scores
    {
        private readonly List<string> order = new();
        private readonly Dictionary<string, long> points = new();

        public int Count => order.Count;

        public void Add(string name, long w)
        {
            if (!points.ContainsKey(name)) { order.Add(name); points[name] = 0; }
            points[name] += w;
        }

        /// <summary>
        /// The sort is stable, so equal scores keep the order first met and the earliest name
        /// leads.
        /// </summary>
        public List<FeatureData> Sorted() =>
            order.Select(n => new FeatureData(n, (int)Math.Clamp(points[n], int.MinValue, int.MaxValue))).OrderByDescending(f => f.Point).ToList();
    }
}
