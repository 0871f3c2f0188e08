/*
 * Checks the outfit tables and the two kinds of preset files, passing each fault as text to the
 * problem callback. Run tests the tables it was given, then reads the colour, preset and memorial
 * files from the root folder, which happens even when both tables are null. From the clothes table
 * it builds a map of item id to slot that Outfits uses to test the listed clothes; without that
 * table those tests are left out and the others still run. Levels and Weights cover the coordinate
 * table, and Read reports file errors for all its callers.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Records;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using ColorCategory = Kuon.Data.Master.ClothesInfo.Parameter.Color;

namespace Kuon.Data.Master.Checks;

/// <summary>
/// What the outfit features need of the pack: the dressing levels from 0 points on with a level-up line per
/// personality, slots that weigh something, and the preset files (reference colours, preset and memorial outfits)
/// naming clothes the wardrobe has.
/// </summary>
public static class OutfitContentCheck
{
    private const string ClothesFile = "Assets/ClothesInfo.json", CoordinateFile = "Assets/CoordinateInfo.json";

    public static void Run(string root, ClothesInfo? clothes, CoordinateInfo? coord, Action<string> problem)
    {
        // The sum is taken as long so that large importances can't overflow an int. An empty sheet
        // isn't reported, and negative values count: 3 and -3 add up to 0 and fail.
        if (clothes != null && clothes.InnerTypesSheet.Param.Count > 0 && clothes.InnerTypesSheet.Param.Sum(r => (long)r.Importance) <= 0)
            problem($"{ClothesFile}: sheet InnerTypes, field Importance: the slots' importances add up to {clothes.InnerTypesSheet.Param.Sum(r => (long)r.Importance)}, expected above 0 (an outfit is judged by them)");
        if (coord != null)
        {
            Levels(coord, problem);
            Weights(coord, problem);
        }
        Colors(root, problem);
        Dictionary<int, InnerType>? ids = null;
        if (clothes != null)
        {
            ids = new Dictionary<int, InnerType>();
            // Assigning through the indexer lets a repeated id pass, with the last row deciding
            // its slot; Add would throw.
            foreach (var r in clothes.TableSheet.Param) ids[r.id] = r.innerType;
        }
        Outfits(root, PresetCoordinateData.PresetName, ids, memorial: false, problem);
        Outfits(root, PresetCoordinateData.MemorialName, ids, memorial: true, problem);
    }

    private static void Levels(CoordinateInfo coord, Action<string> problem)
    {
        var levels = coord.CoordLevelSheet.Param;
        // The empty test comes first so that levels[0] is read only when it exists; an empty sheet
        // gets the same message.
        if (levels.Count == 0 || levels[0].Exp != 0)
            problem($"{CoordinateFile}: sheet CoordLevel, row 0, field Exp: the first level must start at 0 points");
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].LevelUpSerif.Count < CharacterData.PersonalityCount)
                problem($"{CoordinateFile}: sheet CoordLevel, row {i}, field LevelUpSerif: {levels[i].LevelUpSerif.Count} lines, expected {CharacterData.PersonalityCount} (one per personality)");
        }
    }

    // weight tables whose draws would all be zero: the app then draws uniformly, which is rarely what a table means
    private static void Weights(CoordinateInfo coord, Action<string> problem)
    {
        // Each distinct level is tested once. Without any level row, level 1 stands in, so the
        // weight tables are still examined.
        var levels = coord.CoordLevelSheet.Param.Select(l => l.Level).DefaultIfEmpty(1).Distinct().ToList();
        void ByLevel(string sheet, IReadOnlyList<IReadOnlyList<int>> probs)
        {
            // An empty table has no weights to judge, so it passes without a message.
            if (probs.Count == 0) return;
            foreach (var level in levels)
            {
                // Levels count from 1 and lists from 0, and a level past the end uses the last
                // weight: level 5 with 3 weights reads index 2. Negative weights count as 0. The
                // empty case must be caught first, because Math.Clamp throws when its upper bound,
                // here -1, is below the lower.
                long sum = probs.Sum(p => p.Count == 0 ? 0L : Math.Max(p[Math.Clamp(level - 1, 0, p.Count - 1)], 0));
                if (sum == 0) problem($"{CoordinateFile}: sheet {sheet}, level {level}, field Prob: the weights add up to 0 (drawn uniformly)");
            }
        }
        void Flat(string sheet, IReadOnlyList<int> probs)
        {
            if (probs.Count > 0 && probs.Sum(p => (long)Math.Max(p, 0)) == 0)
                problem($"{CoordinateFile}: sheet {sheet}, field Prob: the weights add up to 0 (drawn uniformly)");
        }
        ByLevel("RandomRule", coord.RandomRuleSheet.Param.Select(r => r.Prob).ToList());
        ByLevel("RuleCloth", coord.RuleClothSheet.Param.Select(r => r.Prob).ToList());
        ByLevel("RuleParts", coord.RulePartsSheet.Param.Select(r => r.Prob).ToList());
        ByLevel("TotalAcceNum", coord.TotalAcceNumSheet.Param.Select(r => r.Prob).ToList());
        ByLevel("OtherAcceNum", coord.OtherAcceNumSheet.Param.Select(r => r.Prob).ToList());
        Flat("Accesory", coord.AccesorySheet.Param.Select(r => r.Prob).ToList());
        Flat("OtherAccesory", coord.OtherAccesorySheet.Param.Select(r => r.Prob).ToList());
        var points = coord.LikePointSheet.Param;
        Flat("LikePoint", points.Select(r => r.Point).ToList());
        // Negative points need their own message, since the sum above treats them as 0 and other
        // rows can hide them.
        for (int i = 0; i < points.Count; i++)
            if (points[i].Point < 0) problem($"{CoordinateFile}: sheet LikePoint, row {i}, field Point: {points[i].Point}, expected 0 or more");
        // a score sums at most one point per remembered outfit
        long most = points.Count == 0 ? 0 : points.Max(r => (long)r.Point) * OkigaeUserData.CoordinateMax;
        // The product is computed as long, so it can pass the int limit without wrapping and be
        // compared: 30 outfits at 100,000,000 points would make 3,000,000,000, above
        // 2,147,483,647.
        if (most > int.MaxValue) problem($"{CoordinateFile}: sheet LikePoint, field Point: a score could reach {most}, past the largest int");
    }

    /// <summary>
    /// Null means the fault has already been reported, so callers just stop and add no message.
    /// </summary>
    private static string? Read(string root, string asset, Action<string> problem)
    {
        var path = Path.Combine(root, asset + ".json");
        if (!File.Exists(path))
        {
            problem($"{asset}.json: missing");
            return null;
        }
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem($"{asset}.json: cannot be read ({e.Message})");
            return null;
        }
    }

    private static void Colors(string root, Action<string> problem)
    {
        var label = PresetColorData.ResourcePath + ".json";
        if (Read(root, PresetColorData.ResourcePath, problem) is not { } text) return;
        var problems = new List<string>();
        var data = PresetColorData.Parse(text, problems);
        // Parser messages are passed on before the null test, so the reason is reported also when
        // parsing yields no data.
        foreach (var p in problems) problem($"{label}: {p}");
        if (data == null) return;
        // All and Num only bound the range, so neither needs a reference colour.
        foreach (var c in Enum.GetValues<ColorCategory>().Where(c => c is > ColorCategory.All and < ColorCategory.Num))
            if (!data.ColorDataList.Any(d => d.ClothColor == c)) problem($"{label}: no reference colour for {c}");
    }

    private static readonly InnerType[] MemorialSlots = [InnerType.Clothes, InnerType.HairStyle, InnerType.eye];

    private static void Outfits(string root, string asset, Dictionary<int, InnerType>? ids, bool memorial, Action<string> problem)
    {
        var label = asset + ".json";
        if (Read(root, asset, problem) is not { } text) return;
        var problems = new List<string>();
        var data = PresetCoordinateData.Parse(text, problems);
        foreach (var p in problems) problem($"{label}: {p}");
        if (data == null) return;
        if (data.PresetDataList.Count == 0) problem($"{label}: no outfit");
        for (int i = 0; i < data.PresetDataList.Count; i++)
        {
            var o = data.PresetDataList[i];
            var at = $"{label}: presetDataList[{i}]";
            if (o.ClothIdList.Length == 0) problem($"{at}: no clothes");
            if (ids != null)
                foreach (var id in o.ClothIdList)
                    if (!ids.ContainsKey(id)) problem($"{at}: clothes {id} is not in {ClothesFile}");
            // An ordinary preset needs only a name beyond the common tests; the date and slot
            // rules below hold for memorial outfits alone.
            if (!memorial)
            {
                if (string.IsNullOrWhiteSpace(o.CoordName)) problem($"{at}: no coordName");
                continue;
            }
            // 1224 splits into month 12 and day 24. The month is tested before DaysInMonth, which
            // throws outside 1 to 12. The year 2000 is a leap year, so 229 passes while 230 is
            // reported.
            int month = o.MemorialDate / 100, day = o.MemorialDate % 100;
            if (month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(2000, month))
                problem($"{at}: memorialDate {o.MemorialDate} is no month × 100 + day");
            if (ids == null) continue;
            // Unknown ids are dropped because looking them up would throw. They were reported
            // above and also leave the slot count short: 3 ids with one unknown give 2 slots.
            var slots = o.ClothIdList.Where(ids.ContainsKey).Select(id => ids[id]).ToList();
            // The total alone isn't enough: two items of Clothes and one eye make 3, but HairStyle
            // then occurs 0 times and the outfit is reported.
            if (slots.Count != MemorialSlots.Length || MemorialSlots.Any(s => slots.Count(x => x == s) != 1))
                problem($"{at}: a memorial outfit holds one item each of {string.Join(", ", MemorialSlots)}");
        }
    }
}
