/*
 * Returns one stored preset as an outfit, with the fixed slots applied over it and the preset's
 * name recorded in genRule. When no presets can be loaded, it hands its genRule to a
 * RandomCoordinateGenerator, which then records its own rule.
 */
using Kuon.Data.Records;
using Kuon.Frame.Util;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using RandomRule = Kuon.Data.Master.CoordinateInfo.RandomRule.Rule;

namespace Kuon.Closet.Outfit.Generators;

/// <summary>One of the preset outfits, with the fixed slots kept.</summary>
public sealed class PresetCoordinateGenerator : BaseCoordinateGenerator
{
    public PresetCoordinateGenerator(IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> modelDic, CoordinateBehaviour behaviour)
        : base(modelDic, new CoordinateData.GenerateRule(), behaviour) { }

    /// <summary>A negative index (or one past the list) draws a preset; without presets a random outfit is given.</summary>
    public CoordinateData Generate(int presetInd)
    {
        var presets = PresetCoordinateData.Load(PresetCoordinateData.PresetName)?.PresetDataList ?? [];
        if (presets.Count == 0)
        {
            CoordLog.LogWarning("プリセット衣装がないためランダムにします");
            return new RandomCoordinateGenerator(modelDic, genRule, behaviour).Generate();
        }
        // With three presets, index 2 is used as it is, 5 is logged and replaced by a draw from 0
        // to 2, and −1 is the normal request for a draw and stays unlogged.
        if (presetInd < 0 || presetInd >= presets.Count)
        {
            if (presetInd >= 0) CoordLog.LogWarning($"プリセット{presetInd}はないため選び直します");
            presetInd = RandUtil.LotElement(Enumerable.Range(0, presets.Count).ToArray());
        }
        var preset = presets[presetInd];
        // A preset without an id list counts as empty, leaving just what the fixed slots add.
        var ids = ApplyFixParts(preset.ClothIdList ?? [], behaviour.FixParts);
        genRule.RuleParam = preset.CoordName;
        genRule.Rule = RandomRule.Preset;
        return new CoordinateData(ids) { Rule = genRule };
    }
}
