/*
 * Loads the effect table and checks that the prefabs its rows call for can be loaded. One sheet
 * gives prefab paths directly; the touch sheet gives suffixes from which swipe and tap names are
 * built. Names that fail are collected first, so one failure reports them together.
 */
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Platform;
using Kuon.Frame.Effects;

namespace Kuon.Tests.Frame.Effects;

/// <summary>Every effect the content's effect table names is there.</summary>
public class EffectTableContentTests
{
    [Fact]
    public void Every_home_and_touch_row_names_effects_that_load()
    {
        using var s = new HeadlessSession();
        var table = MasterDataLoader.Load<EffectInfo>(MasterDataTables.PathOf(typeof(EffectInfo)));
        Assert.NotNull(table);
        var missing = new List<string>();
        void Need(string asset) { if (Assets.Load<Prefab>(EffectSystem.EffectFolder + asset) == null) missing.Add(asset); }
        foreach (var r in table!.DataSheet.Param)
            if (r.id != EffectInfo.Data.Tag.None) Need(r.path);
        foreach (var r in table.TouchDataSheet.Param)
        {
            // A path of ex01 gives the suffix _ex01 and tap names ending in _ex01_01 to _ex01_05;
            // the Default row has no suffix and needs just the swipe.
            var suffix = r.id == EffectInfo.TouchData.Tag.Default ? "" : "_" + r.path;
            Need(EffectSystem.SwipeAsset + suffix);
            if (r.id == EffectInfo.TouchData.Tag.Default) continue;
            for (int i = 1; i <= 5; i++) Need($"{EffectSystem.TapAsset}{suffix}_{i:00}");
        }
        Assert.Empty(missing);
    }
}
