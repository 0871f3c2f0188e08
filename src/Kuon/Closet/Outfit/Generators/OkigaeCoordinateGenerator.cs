/*
 * Builds a full outfit in two stages: the base item first, then hair, eyes and accessories, which
 * may take their genre, colour or remembered partners from it. Each stage draws a rule from a
 * table weighted by level and turns it into ids. A rule without stored data is given up and
 * another drawn; a rule that finds no match falls back to a random draw, and for base item, hair
 * and eyes to the worn item after that. The rule applied and those tried on the way are written
 * into genRule, which leaves with the outfit.
 */
using Kuon.Closet.Outfit.Likes;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Util;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using ClothRule = Kuon.Data.Master.CoordinateInfo.RuleCloth.Rule;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using PartsRule = Kuon.Data.Master.CoordinateInfo.RuleParts.Rule;
using Situation = Kuon.Home.CharaStateOkigae.Situation;

namespace Kuon.Closet.Outfit.Generators;

/// <summary>
/// A whole outfit for a situation: each of base item, hair, eyes and accessories is chosen by a rule drawn by the
/// dressing level (at random, from the likes, matching the base item, or from what was accepted with it).
/// </summary>
public sealed class OkigaeCoordinateGenerator : BaseCoordinateGenerator
{
    private readonly OkigaeCombinaionData combination;
    /// <summary>
    /// Read once in the constructor, so all rule draws of one instance use the same level.
    /// </summary>
    private readonly int currentLevel;

    public OkigaeCoordinateGenerator(IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic, CoordinateBehaviour behaviour,
        CoordinateData.GenerateRule genRule, OkigaeCombinaionData combination) : base(modelDic, genRule, behaviour)
    {
        this.combination = combination;
        currentLevel = behaviour.GetCurrentLevel();
    }

    /// <summary>
    /// ToList gives a new list on each call, because RemoveRuleData deletes rows from the list it
    /// gets and the loaded table must keep them.
    /// </summary>
    private static List<CoordinateInfo.RuleClothParam> ClothRows() => Clothes.CoordInfo.RuleClothSheet.Param.ToList();
    private static List<CoordinateInfo.RulePartsParam> PartsRows() => Clothes.CoordInfo.RulePartsSheet.Param.ToList();

    /// <summary>
    /// The base item has to be settled first, as the rules for the other parts look up its genres,
    /// colours and remembered sets by id. Ids of 0 or less, meaning an empty slot, are dropped at
    /// the end.
    /// </summary>
    public CoordinateData Generate(Situation situ)
    {
        CoordLog.Log($"シチュエーションお着換え レベル {currentLevel}");
        int clothId = SelectCloth(SelectClothRule(ClothRows()), ClothRows(), situ, behaviour.ClothPoolFilter);
        // Drawing the worn item again would show no change, so the pool is cleared and the draw
        // repeated with fresh rows. This happens once only; a second identical result is accepted.
        if (clothId == WornId(InnerType.Clothes))
        {
            behaviour.ClearClothPool();
            CoordLog.Log("衣装同じのため、再チャレンジ");
            clothId = SelectCloth(SelectClothRule(ClothRows()), ClothRows(), situ, behaviour.ClothPoolFilter);
        }
        var rows = PartsRows();
        // One rule is drawn for hair, eyes and accessories together, and each tries it first. They
        // also share the row list: if hair finds no remembered partner and drops Combination, a
        // redraw for the eyes can no longer land on it.
        var partsRule = SelectPartsRule(rows);
        genRule.RuleParts = partsRule;
        int hair = SelectPart(InnerType.HairStyle, clothId, partsRule, rows, situ, null);
        int eye = SelectPart(InnerType.eye, clothId, partsRule, rows, situ, null);
        var acce = SelectAccesory(clothId, partsRule, rows, situ);
        return new CoordinateData(new[] { clothId, hair, eye }.Concat(acce).Where(id => id > 0)) { Rule = genRule };
    }

    // the weight of a rule row at the current level; a row without weights counts 0
    private int LevelWeight(IReadOnlyList<int> prob) => prob.Count == 0 ? 0 : prob[Math.Clamp(currentLevel - 1, 0, prob.Count - 1)];

    /// <summary>
    /// Draws a row by its weight at the current level. An empty list, from an empty table or after
    /// redraws removed the last row, gives FullRandom, which needs no stored data and so ends the
    /// redraws.
    /// </summary>
    public ClothRule SelectClothRule(List<CoordinateInfo.RuleClothParam> rows)
    {
        if (rows.Count == 0)
        {
            CoordLog.LogWarning("RuleClothの行がないためFullRandomとします");
            return ClothRule.FullRandom;
        }
        return rows[RandUtil.LotByProbArray(rows.Select(r => LevelWeight(r.Prob)).ToArray())].Rule;
    }

    /// <summary>
    /// Works as SelectClothRule does. The FullRandom default matters when Combination was the only
    /// row and has been removed.
    /// </summary>
    public PartsRule SelectPartsRule(List<CoordinateInfo.RulePartsParam> rows)
    {
        if (rows.Count == 0)
        {
            CoordLog.LogWarning("RulePartsの行がないためFullRandomとします");
            return PartsRule.FullRandom;
        }
        return rows[RandUtil.LotByProbArray(rows.Select(r => LevelWeight(r.Prob)).ToArray())].Rule;
    }

    public PartsRule SelectPartsRuleAccessory(List<CoordinateInfo.RulePartsParam> rows) => SelectPartsRule(rows);

    /// <summary>
    /// Deletes in the caller's own list, so the rule stays out of later draws made from that list.
    /// </summary>
    public static void RemoveRuleData(List<CoordinateInfo.RuleClothParam> rows, ClothRule rule) => rows.RemoveAll(r => r.Rule == rule);
    public static void RemoveRuleData(List<CoordinateInfo.RulePartsParam> rows, PartsRule rule) => rows.RemoveAll(r => r.Rule == rule);

    /// <summary>
    /// The rows for changing a single part, as a new list the caller may shorten.
    /// </summary>
    public static List<CoordinateInfo.RulePartsParam> GetDefaultRuleParam(InnerType part) =>
        Clothes.GetCategory(part) == Category.Accessory ? GetRuleParamAccessroy() : PartsRows();

    /// <summary>
    /// The two combination rules are left out because SelectPartExe has remembered data for hair
    /// and eyes only; for a single accessory they would just end in its random fallback.
    /// </summary>
    public static List<CoordinateInfo.RulePartsParam> GetRuleParamAccessroy() =>
        PartsRows().Where(r => r.Rule is not (PartsRule.Combination or PartsRule.OtherGenreCombination)).ToList();

    /// <summary>
    /// A fixed slot returns the worn id without a draw and is recorded as "Fix". Otherwise the
    /// process list is cleared here and not in SelectClothExe, since that method calls itself and
    /// the list must keep the rules given up on the way.
    /// </summary>
    public int SelectCloth(ClothRule rule, List<CoordinateInfo.RuleClothParam> rows, Situation situ, Func<ClothesInfo.TableParam, bool>? filter)
    {
        if (behaviour.FixParts.Contains(InnerType.Clothes))
        {
            CoordLog.Log($"<基本>{InnerType.Clothes}は固定部位: {WornId(InnerType.Clothes)}");
            genRule.RuleClothParam = "Fix";
            genRule.RuleCloth = ClothRule.None;
            return WornId(InnerType.Clothes);
        }
        genRule.RuleClothProcess.Clear();
        var candidates = GetTargetItemList(InnerType.Clothes, filter);
        int id = SelectClothExe(rule, rows, candidates, situ, filter);
        CoordLog.Log($"{InnerType.Clothes}:{id}を選択");
        return id;
    }

    /// <summary>
    /// Turns a rule into an id and records how it came about. If Like has no data and FullRandom is
    /// drawn next, RuleCloth is FullRandom and the process reads Like, FullRandom. If LikeSameColor
    /// has data but no matching candidate, RuleCloth stays LikeSameColor and the process reads
    /// LikeSameColor, FullRandom.
    /// </summary>
    public int SelectClothExe(ClothRule rule, List<CoordinateInfo.RuleClothParam> rows, ClothesInfo.TableParam[] candidates, Situation situ,
        Func<ClothesInfo.TableParam, bool>? filter)
    {
        CoordLog.Log($"■ {InnerType.Clothes}: {rule}");
        int pick = 0;
        string param = "";
        if (rule is ClothRule.Like or ClothRule.LikeSameGenre or ClothRule.LikeSameColor)
        {
            // The liked item is held to the current season, not to the caller's filter, so under
            // the Like rule the result may lie outside the candidates.
            int liked = SelectByLikeData(situ, behaviour.CurrentSeasonFilter);
            if (liked <= 0)
            {
                CoordLog.Log($"{InnerType.Clothes}の好みデータがないため再抽選");
                genRule.RuleClothProcess.Add(rule);
                RemoveRuleData(rows, rule);
                // The rule was removed from the rows just before, so it cannot be drawn again and
                // the recursion ends, at the latest with the FullRandom of an empty list.
                return SelectClothExe(SelectClothRule(rows), rows, candidates, situ, filter);
            }
            var likedRow = Clothes.GetCloth(liked);
            if (rule == ClothRule.Like) pick = liked;
            else
            {
                bool genre = rule == ClothRule.LikeSameGenre;
                // Genres and colours both become plain numbers so that Matches can serve either.
                // With a reference of 3 and 5, a candidate holding 5 matches and one holding only
                // 0 does not; an empty reference matches nothing.
                var reference = likedRow == null ? [] : genre ? likedRow.genre.Select(g => (int)g).ToList() : Clothes.GetColors(likedRow).Select(c => (int)c).ToList();
                var names = genre ? likedRow?.genre.Select(g => g.ToString()) : likedRow == null ? [] : Clothes.GetColors(likedRow).Select(c => c.ToString());
                string joined = string.Join(",", names ?? []);
                CoordLog.Log($"　元の衣装:{liked} {joined}");
                var matching = candidates.Where(c => Matches(genre ? c.genre.Select(g => (int)g) : Clothes.GetColors(c).Select(v => (int)v), reference)).ToList();
                if (matching.Count > 0)
                {
                    pick = RandUtil.LotElement(matching).id;
                    param = joined;
                }
                else CoordLog.Log("ジャンル" + joined + "がないためランダム");
            }
        }
        else if (rule == ClothRule.FullRandom && candidates.Length > 0) pick = RandUtil.LotElement(candidates).id;
        // Recorded before the pick is checked, so RuleCloth names the drawn rule even when the
        // random fallback supplies the item.
        genRule.RuleClothParam = param;
        genRule.RuleCloth = rule;
        genRule.RuleClothProcess.Add(rule);
        if (pick > 0) return pick;
        CoordLog.Log(InnerType.Clothes + "は候補がないためランダム");
        if (candidates.Length > 0)
        {
            genRule.RuleClothProcess.Add(ClothRule.FullRandom);
            return RandUtil.LotElement(candidates).id;
        }
        CoordLog.LogWarning(InnerType.Clothes + "はランダム候補もないためそのまま（ないはず？）");
        return WornId(InnerType.Clothes);
    }

    // a value other than None in the reference, or a reference holding All
    private static bool Matches(IEnumerable<int> values, List<int> reference) =>
        reference.Contains(1) || values.Any(v => v != 0 && reference.Contains(v));

    // any shared value (None too), or a reference holding All
    private static bool AcceMatches(IEnumerable<int> values, List<int> reference) => reference.Contains(1) || values.Any(reference.Contains);

    /// <summary>A liked base item of the situation by score; 0 when there is none.</summary>
    public int SelectByLikeData(Situation situ, Func<ClothesInfo.TableParam, bool>? filter)
    {
        // Likes whose id has no row in the clothes table are passed over, as are those the filter
        // rejects.
        var entries = combination.GetLikeData(situ)
            .Where(p => Clothes.GetCloth(p.Key) is { } row && (filter == null || filter(row))).ToList();
        if (entries.Count == 0) return 0;
        // The points serve as weights: with 30 and 10 points the first item comes up three times
        // in four.
        return entries[RandUtil.LotByProbArray(entries.Select(p => p.Value.Point).ToArray())].Key;
    }

    /// <summary>
    /// The counterpart of SelectCloth for one other slot: fixed slots return the worn id, and the
    /// process list is cleared before the recursive part starts. The rule in the closing log is the
    /// one asked for; after a redraw the one applied stands in genRule.
    /// </summary>
    public int SelectPart(InnerType part, int clothId, PartsRule rule, List<CoordinateInfo.RulePartsParam> rows, Situation situ,
        Func<ClothesInfo.TableParam, bool>? filter)
    {
        if (behaviour.FixParts.Contains(part))
        {
            CoordLog.Log($"<基本>{part}は固定部位: {WornId(part)}");
            genRule.SetRule(part, PartsRule.None);
            genRule.SetRuleParam(part, "Fix");
            return WornId(part);
        }
        genRule.ClearPartsProcess(part);
        var candidates = GetTargetItemList(part, filter);
        int id = SelectPartExe(clothId, part, rule, rows, candidates, situ, filter);
        CoordLog.Log($"{part}: {rule}を指定 {id}を選択");
        return id;
    }

    /// <summary>
    /// Here clothId is the base item the part should go with. A pick of 0 after the switch means
    /// the rule found nothing and leads to a random candidate, then to the worn item.
    /// </summary>
    public int SelectPartExe(int clothId, InnerType part, PartsRule rule, List<CoordinateInfo.RulePartsParam> rows, ClothesInfo.TableParam[] candidates,
        Situation situ, Func<ClothesInfo.TableParam, bool>? filter)
    {
        CoordLog.Log($"{part}: {rule}");
        int pick = 0;
        string param = "";
        var cloth = Clothes.GetCloth(clothId);
        switch (rule)
        {
            case PartsRule.FullRandom:
                if (candidates.Length > 0) pick = RandUtil.LotElement(candidates).id;
                break;
            // Other slots fail the guard, match no case and go on to the random fallback.
            case PartsRule.Combination when part is InnerType.HairStyle or InnerType.eye:
            {
                // Remembered partners are checked against the filter alone, not against the
                // candidates; with a null filter each of them qualifies.
                var remembered = (part == InnerType.HairStyle ? combination.GetHairData(clothId, situ) : combination.GetEyeData(clothId, situ))
                    .Where(e => filter == null || (Clothes.GetCloth(e.ItemId) is { } row && filter(row))).ToList();
                if (remembered.Count == 0)
                {
                    CoordLog.Log($"{part}の組み合わせがないため再抽選");
                    genRule.AddPartsProcess(part, rule);
                    RemoveRuleData(rows, rule);
                    return SelectPartExe(clothId, part, SelectPartsRule(rows), rows, candidates, situ, filter);
                }
                pick = RandUtil.LotElement(remembered).ItemId;
                break;
            }
            case PartsRule.SameColor:
            case PartsRule.SameGenre:
            {
                // The reference is the chosen base item itself, unlike the liked item used in
                // SelectClothExe. An id without a row gives an empty reference and so a random
                // part.
                bool genre = rule == PartsRule.SameGenre;
                var reference = cloth == null ? [] : genre ? cloth.genre.Select(g => (int)g).ToList() : Clothes.GetColors(cloth).Select(c => (int)c).ToList();
                string joined = cloth == null ? "" : genre ? string.Join(",", cloth.genre) : string.Join(",", Clothes.GetColors(cloth));
                var matching = candidates.Where(c => Matches(genre ? c.genre.Select(g => (int)g) : Clothes.GetColors(c).Select(v => (int)v), reference)).ToList();
                if (matching.Count > 0)
                {
                    pick = RandUtil.LotElement(matching).id;
                    param = joined;
                    CoordLog.Log(genre ? $"{part}: {pick} 衣装ジャンル:{joined}" : $"{part}: {pick} 衣装色:{joined}");
                }
                else CoordLog.Log((genre ? "ジャンル" : "色") + joined + "がないためランダム");
                break;
            }
        }
        // Rules without a case above also arrive here with a pick of 0. For hair,
        // OtherGenreCombination is recorded as the rule and the process reads
        // OtherGenreCombination, FullRandom.
        genRule.SetRule(part, rule);
        genRule.SetRuleParam(part, param);
        genRule.AddPartsProcess(part, rule);
        if (pick > 0) return pick;
        CoordLog.Log(part + "は候補がないためランダム");
        if (candidates.Length > 0)
        {
            genRule.AddPartsProcess(part, PartsRule.FullRandom);
            return RandUtil.LotElement(candidates).id;
        }
        CoordLog.LogWarning(part + "はランダム候補もないためそのまま（プールが原因の可能性）");
        return WornId(part);
    }

    /// <summary>
    /// Clears the process list once, before SelectAccesExe may call itself through
    /// SelectAccesoryWork, and leaves both accessory numbers to be drawn.
    /// </summary>
    public List<int> SelectAccesory(int clothId, PartsRule rule, List<CoordinateInfo.RulePartsParam> rows, Situation situ)
    {
        genRule.RuleAcceProcess.Clear();
        var ids = SelectAccesExe(clothId, rule, -1, -1, rows, situ);
        CoordLog.Log("Acce: " + string.Join(",", ids) + "を選択");
        return ids;
    }

    /// <summary>
    /// Gives the whole set of accessories for a rule. The numbers total and other count only where
    /// accessories are drawn, with −1 meaning a drawn number; remembered sets are taken at their
    /// own size.
    /// </summary>
    public List<int> SelectAccesExe(int clothId, PartsRule rule, int total, int other, List<CoordinateInfo.RulePartsParam> rows, Situation situ)
    {
        // Only the fixed slots of the two accessory categories, as the base item, hair and eyes
        // are chosen elsewhere.
        var fixedAcce = behaviour.FixParts.Where(p => Clothes.GetCategory(p) is Category.Accessory or Category.OtherAcce).ToList();
        var random = new RandomCoordinateGenerator(modelDic, genRule, behaviour);
        var cloth = Clothes.GetCloth(clothId);
        List<int>? ids = null;
        string param = "";
        switch (rule)
        {
            case PartsRule.FullRandom:
                ids = random.SelectAccesory(null, "", total, other);
                break;
            case PartsRule.Combination:
            {
                var sets = combination.GetAccesoryData(clothId, situ);
                if (sets.Count == 0)
                {
                    CoordLog.Log("アクセサリの組み合わせがないため再抽選");
                    genRule.RuleAcceProcess.Add(rule);
                    // A copy without Combination leaves the caller's rows as they are and rules
                    // out a second redraw.
                    var copy = rows.Where(r => r.Rule != PartsRule.Combination).ToList();
                    return SelectAccesoryWork(clothId, copy, total, other, situ);
                }
                ids = ApplyFixParts(RandUtil.LotElement(sets).ItemIdList, fixedAcce);
                break;
            }
            case PartsRule.SameColor:
            case PartsRule.SameGenre:
            {
                bool genre = rule == PartsRule.SameGenre;
                var reference = cloth == null ? [] : genre ? cloth.genre.Select(g => (int)g).ToList() : Clothes.GetColors(cloth).Select(c => (int)c).ToList();
                string joined = cloth == null ? "" : genre ? string.Join(",", cloth.genre) : string.Join(",", Clothes.GetColors(cloth));
                // AcceMatches also accepts a shared None: a base item with only the value 0
                // matches an accessory holding 0, which Matches would refuse for hair or eyes.
                var drawn = random.SelectAccesory(
                    p => AcceMatches(genre ? p.genre.Select(g => (int)g) : Clothes.GetColors(p).Select(v => (int)v), reference), genre ? "Genre" : "Color", total, other);
                if (drawn.Count == 0) CoordLog.Log((genre ? "ジャンル" : "色") + joined + "のアクセサリがないためランダム");
                else
                {
                    ids = ApplyFixParts(drawn, fixedAcce);
                    param = joined;
                }
                break;
            }
            case PartsRule.OtherGenreCombination:
            {
                // None and All are taken out so that only particular genres link two base items. A
                // base item with nothing but All leaves no genre here and ends in the random
                // fallback.
                var genres = cloth?.genre.Where(g => g is not (ClothesInfo.Parameter.Genre.None or ClothesInfo.Parameter.Genre.All)).ToHashSet() ?? [];
                // The sets are joined into one list before the draw, so a base item with four
                // remembered sets weighs four times as much as one with a single set.
                var sets = combination.AccessoryData(situ)
                    .Where(p => Clothes.GetCloth(p.Key) is { } row && row.genre.Any(genres.Contains))
                    .SelectMany(p => p.Value).ToList();
                if (sets.Count == 0) CoordLog.Log("アクセサリの同一ジャンル別衣装の組み合わせがないためランダム");
                else
                {
                    ids = ApplyFixParts(RandUtil.LotElement(sets).ItemIdList, fixedAcce);
                    param = cloth == null ? "" : string.Join(",", cloth.genre);
                }
                break;
            }
            default:
                // no accessories drawn, but the fixed ones (the ring among them) stay on
                ids = ApplyFixParts([], fixedAcce);
                break;
        }
        genRule.RuleAcce = rule;
        genRule.RuleAcceParam = param;
        genRule.RuleAcceProcess.Add(rule);
        // Null means the rule yielded nothing. An empty list is a valid result, such as a drawn
        // total of 0, and is kept.
        if (ids == null)
        {
            // The filter is dropped and the number of other accessories drawn anew, while a given
            // total still holds.
            ids = random.SelectAccesory(null, "", total, -1);
            genRule.RuleAcceProcess.Add(PartsRule.FullRandom);
        }
        CoordLog.Log($"Acce: {genRule.RuleAcce}を適用");
        return ids;
    }

    /// <summary>
    /// Draws another rule from the shortened rows and goes back into SelectAccesExe with it.
    /// </summary>
    public List<int> SelectAccesoryWork(int clothId, List<CoordinateInfo.RulePartsParam> rows, int total, int other, Situation situ) =>
        SelectAccesExe(clothId, SelectPartsRule(rows), total, other, rows, situ);
}
