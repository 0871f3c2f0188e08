using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Util;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using RandomRule = Kuon.Data.Master.CoordinateInfo.RandomRule.Rule;

namespace Kuon.Closet.Outfit.Generators;

/// <summary>An outfit around one genre, season or colour: only items made for it or for all, leaning to the former.</summary>
public sealed class CategoryCoordinateGenerator : BaseCoordinateGenerator
{
    public enum Category { Genre = 0, Season = 1, Color = 2 }

    public CategoryCoordinateGenerator(IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic, CoordinateBehaviour behaviour)
        : base(modelDic, new CoordinateData.GenerateRule(), behaviour) { }

    /// <summary>A negative index draws the value; none for a category outside the three.</summary>
    public CoordinateData? Generate(Category category, int categoryIndex)
    {
        var random = new RandomCoordinateGenerator(modelDic, genRule, behaviour);
        (string Name, Func<ClothesInfo.TableParam, bool> Filter) pick;
        RandomRule rule;
        switch (category)
        {
            case Category.Genre:
                pick = Pick<ClothesInfo.Parameter.Genre>(categoryIndex, 15, "ジャンル選択:", CoordinateBehaviour.GenreFilter);
                rule = RandomRule.Category_Genre;
                break;
            case Category.Season:
                pick = Pick<ClothesInfo.Parameter.Season>(categoryIndex, 6, "季節選択:", CoordinateBehaviour.SeasonFilter);
                rule = RandomRule.Category_Season;
                break;
            case Category.Color:
                pick = Pick<ClothesInfo.Parameter.Color>(categoryIndex, 16, "色選択:", CoordinateBehaviour.ColorFilter);
                rule = RandomRule.Category_Color;
                break;
            default:
                return null;
        }
        var coord = random.RandomExecute(pick.Filter, category.ToString(), -1, -1);
        genRule.Rule = rule;
        genRule.RuleParam = pick.Name;
        return coord;
    }

    /// <summary>The value at the index, or drawn from 2 up to <paramref name="end"/> for a negative one; its name and its filter.</summary>
    private static (string Name, Func<ClothesInfo.TableParam, bool> Filter) Pick<T>(
        int index, int end, string log, Func<ClothesInfo.TableParam, T, bool> test) where T : struct, Enum
    {
        var value = (T)Enum.ToObject(typeof(T), index < 0 ? RandomGen.Range(2, end) : index);
        string name = value.ToString();
        CoordLog.Log(log + name);
        return (name, p => test(p, value));
    }
}
