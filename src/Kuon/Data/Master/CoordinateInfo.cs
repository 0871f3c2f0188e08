/*
 * Carries the rows by which outfits, comments and experience are chosen, one sheet property per
 * kind of row. It is almost pure data: the sheets start empty, the rows can be set only while they
 * are built, and ProbAt is the one piece of logic, turning a level into a weight. Three sheet
 * classes each nest an enum called Rule, and rows refer to these by their full names, because
 * equal numbers mean different rules in each.
 */
namespace Kuon.Data.Master;

/// <summary>
/// Rules of the outfit generators and the dress-up talk. Every <c>Prob</c> array holds weights by
/// dress-up level minus 1 (see <see cref="ProbAt"/>).
/// </summary>
public sealed class CoordinateInfo : MasterDataTable
{
    public Accesory AccesorySheet { get; init; } = new();
    public TotalAcceNum TotalAcceNumSheet { get; init; } = new();
    public OtherAccesory OtherAccesorySheet { get; init; } = new();
    public OtherAcceNum OtherAcceNumSheet { get; init; } = new();
    public RandomRule RandomRuleSheet { get; init; } = new();
    public Comment CommentSheet { get; init; } = new();
    public Memo MemoSheet { get; init; } = new();
    public Season SeasonSheet { get; init; } = new();
    public LikePoint LikePointSheet { get; init; } = new();
    public Exp ExpSheet { get; init; } = new();
    public RuleCloth RuleClothSheet { get; init; } = new();
    public RuleParts RulePartsSheet { get; init; } = new();
    public CoordLevel CoordLevelSheet { get; init; } = new();
    public Comment_Okigae Comment_OkigaeSheet { get; init; } = new();

    /// <summary>The weight of a dress-up level in a <c>Prob</c> array: element level − 1, clamped to the array; 0 for an empty one.</summary>
    public static int ProbAt(IReadOnlyList<int> prob, int level)
    {
        // This must come before the clamp: with no entries the upper bound would be -1, and
        // Math.Clamp throws when the maximum lies below the minimum.
        if (prob.Count == 0) return 0;
        // With weights [50, 30, 20], level 1 gives 50 and level 3 gives 20; level 7 is held at
        // index 2 and also gives 20, and level 0 is held at index 0 and gives 50.
        return prob[Math.Clamp(level - 1, 0, prob.Count - 1)];
    }

    public sealed class Accesory : MasterSheet<AccesoryParam> { }
    public sealed class TotalAcceNum : MasterSheet<TotalAcceNumParam> { }
    public sealed class OtherAccesory : MasterSheet<OtherAccesoryParam> { }
    public sealed class OtherAcceNum : MasterSheet<OtherAcceNumParam> { }
    public sealed class Comment : MasterSheet<CommentParam> { }
    public sealed class Memo : MasterSheet<MemoParam> { }
    public sealed class Season : MasterSheet<SeasonParam> { }
    public sealed class LikePoint : MasterSheet<LikePointParam> { }
    public sealed class CoordLevel : MasterSheet<CoordLevelParam> { }
    public sealed class Comment_Okigae : MasterSheet<Comment_OkigaeParam> { }

    /// <summary>
    /// Prob is a single number here and in OtherAccesoryParam, so the weight does not vary with the
    /// level and ProbAt does not apply.
    /// </summary>
    public sealed class AccesoryParam
    {
        public ClothesInfo.Types.Type Type { get; init; }
        public ClothesInfo.InnerTypes.InnerType InnerType { get; init; }
        public int Prob { get; init; }
    }

    public sealed class TotalAcceNumParam
    {
        public int TotalAcceNum { get; init; }
        /// <summary>
        /// Read by level, so each row carries its own curve; a row whose list is left empty weighs
        /// 0 at every level.
        /// </summary>
        public IReadOnlyList<int> Prob { get; init; } = [];
    }

    public sealed class OtherAccesoryParam
    {
        public ClothesInfo.InnerTypes.InnerType InnerType { get; init; }
        public int Prob { get; init; }
    }

    public sealed class OtherAcceNumParam
    {
        public int AcceNum { get; init; }
        public IReadOnlyList<int> Prob { get; init; } = [];
    }

    public sealed class RandomRuleParam
    {
        /// <summary>
        /// Left unset, this is FullRandom, the member with value 0.
        /// </summary>
        public CoordinateInfo.RandomRule.Rule Rule { get; init; }
        public IReadOnlyList<int> Prob { get; init; } = [];
    }

    public sealed class CommentParam
    {
        public CoordinateInfo.RandomRule.Rule Rule { get; init; }
        /// <summary>The rule's parameter (a genre or colour name); empty = any.</summary>
        [MayBeAbsent] public string Parameter { get; init; } = "";
        public IReadOnlyList<string> Comment { get; init; } = [];
        /// <summary>
        /// Left unset, this is FullRandom (0) and not None (4), so a row meant to have no clothing
        /// rule has to say so.
        /// </summary>
        public CoordinateInfo.RuleCloth.Rule RuleCloth { get; init; }
    }

    public sealed class MemoParam
    {
        public CoordinateInfo.RandomRule.Rule Rule { get; init; }
        /// <summary>
        /// Unlike the Parameter of CommentParam, this one is not marked MayBeAbsent.
        /// </summary>
        public string Parameter { get; init; } = "";
        public IReadOnlyList<string> Memo { get; init; } = [];
    }

    public sealed class SeasonParam
    {
        public int Month { get; init; }
        /// <summary>
        /// A list, so that a month between two seasons can belong to both.
        /// </summary>
        public IReadOnlyList<ClothesInfo.Parameter.Season> Season { get; init; } = [];
    }

    public sealed class LikePointParam
    {
        public int DayCount { get; init; }
        public int Point { get; init; }
    }

    public sealed class ExpParam
    {
        public CoordinateInfo.Exp.Mode Mode { get; init; }
        public int Exp { get; init; }
        public int LimitExp { get; init; }
    }

    public sealed class RuleClothParam
    {
        public CoordinateInfo.RuleCloth.Rule Rule { get; init; }
        public IReadOnlyList<int> Prob { get; init; } = [];
    }

    public sealed class RulePartsParam
    {
        /// <summary>
        /// This is the enum of RuleParts, not that of RuleCloth; both have FullRandom and None, but
        /// None is 5 here and 4 there.
        /// </summary>
        public CoordinateInfo.RuleParts.Rule Rule { get; init; }
        public IReadOnlyList<int> Prob { get; init; } = [];
    }

    public sealed class CoordLevelParam
    {
        public int Level { get; init; }
        public int Exp { get; init; }
        public bool Season { get; init; }
        public bool Memorial { get; init; }
        public IReadOnlyList<string> LevelUpSerif { get; init; } = [];
    }

    /// <summary>
    /// A row is tied to a pair of rules, one for parts and one for clothes. Both default to
    /// FullRandom when unset, so an incomplete row looks like a valid one for that pair.
    /// </summary>
    public sealed class Comment_OkigaeParam
    {
        public CoordinateInfo.RuleParts.Rule Rule { get; init; }
        public CoordinateInfo.RuleCloth.Rule RuleCloth { get; init; }
        public IReadOnlyList<string> Comment { get; init; } = [];
    }

    public sealed class RandomRule : MasterSheet<RandomRuleParam>
    {
        /// <summary>
        /// FullRandom is 0 in all three Rule enums, but the other numbers do not correspond: 4 is
        /// Category_Season here, None in RuleCloth and OtherGenreCombination in RuleParts. Never
        /// carry a value from one to another through its number.
        /// </summary>
        public enum Rule
        {
            FullRandom = 0,
            Preset = 1,
            Category_Genre = 2,
            Category_Color = 3,
            Category_Season = 4,
            Memorial = 5,
            Trend = 6,
        }
    }

    public sealed class RuleCloth : MasterSheet<RuleClothParam>
    {
        /// <summary>
        /// None is the last value rather than 0, so the default of this type is an actual rule.
        /// </summary>
        public enum Rule
        {
            FullRandom = 0,
            Like = 1,
            LikeSameGenre = 2,
            LikeSameColor = 3,
            None = 4,
        }
    }

    public sealed class RuleParts : MasterSheet<RulePartsParam>
    {
        /// <summary>
        /// SameColor and SameGenre are 2 and 3 here, while the similar LikeSameGenre and
        /// LikeSameColor of RuleCloth are 2 and 3 in the opposite order.
        /// </summary>
        public enum Rule
        {
            FullRandom = 0,
            Combination = 1,
            SameColor = 2,
            SameGenre = 3,
            OtherGenreCombination = 4,
            None = 5,
        }
    }

    public sealed class Exp : MasterSheet<ExpParam>
    {
        /// <summary>
        /// FashionShow is 0 and therefore what an ExpParam row holds when its Mode is not set.
        /// </summary>
        public enum Mode
        {
            FashionShow = 0,
            SituationOkigae = 1,
        }
    }
}
