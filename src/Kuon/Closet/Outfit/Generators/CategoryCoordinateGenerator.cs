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
        Func<ClothesInfo.TableParam, bool> filter;
        RandomRule rule;
        string name;
        switch (category)
        {
            case Category.Genre:
            {
                var genre = (ClothesInfo.Parameter.Genre)(categoryIndex < 0 ? RandomGen.Range(2, 15) : categoryIndex);
                name = genre.ToString();
                CoordLog.Log("ジャンル選択:" + name);
                filter = p => CoordinateBehaviour.GenreFilter(p, genre);
                rule = RandomRule.Category_Genre;
                break;
            }
            case Category.Season:
            {
                var season = (ClothesInfo.Parameter.Season)(categoryIndex < 0 ? RandomGen.Range(2, 6) : categoryIndex);
                name = season.ToString();
                CoordLog.Log("季節選択:" + name);
                filter = p => CoordinateBehaviour.SeasonFilter(p, season);
                rule = RandomRule.Category_Season;
                break;
            }
            case Category.Color:
            {
                var color = (ClothesInfo.Parameter.Color)(categoryIndex < 0 ? RandomGen.Range(2, 16) : categoryIndex);
                name = color.ToString();
                CoordLog.Log("色選択:" + name);
                filter = p => CoordinateBehaviour.ColorFilter(p, color);
                rule = RandomRule.Category_Color;
                break;
            }
            default:
                return null;
        }
        var coord = random.RandomExecute(filter, category.ToString(), -1, -1);
        genRule.Rule = rule;
        genRule.RuleParam = name;
        return coord;
    }
}
