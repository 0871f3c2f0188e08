using Kuon.Engine.Effects;
using Kuon.Frame.Effects;

namespace Kuon.Data.Master.Checks;

/// <summary>
/// Reads every effect file the effect table names, as the screens read them: the home effects, and for each
/// touch effect its trail and its five taps. A file that would show nothing is named with the field at fault.
/// </summary>
public static class EffectFileCheck
{
    private static readonly int TapCount = new EffectSystem.TouchEffects().Tap.Length;

    public static void Run(string root, EffectInfo effects, string tableFile, Action<string> problem)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Read(string sheet, int row, string asset)
        {
            if (!seen.Add(asset)) return;
            var path = Path.Combine(root, EffectSystem.EffectFolder + asset + EffectAsset.Extension);
            var label = EffectSystem.EffectFolder + asset + EffectAsset.Extension;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem(File.Exists(path) ? $"{label}: cannot be read ({e.Message})" : $"{tableFile}: sheet {sheet}, row {row}, field path: no effect file {label}");
                return;
            }
            if (EffectAsset.Check(path, bytes) is { } fault) problem($"{label}: {fault}");
        }
        var data = effects.DataSheet.Param;
        for (int i = 0; i < data.Count; i++)
            if (data[i].id != EffectInfo.Data.Tag.None && data[i].path.Length > 0) Read("Data", i, data[i].path);
        var touch = effects.TouchDataSheet.Param;
        for (int i = 0; i < touch.Count; i++)
        {
            if (touch[i].id == EffectInfo.TouchData.Tag.Default)
            {
                Read("TouchData", i, EffectSystem.SwipeAsset);
                continue;
            }
            Read("TouchData", i, $"{EffectSystem.SwipeAsset}_{touch[i].path}");
            for (int t = 1; t <= TapCount; t++) Read("TouchData", i, $"{EffectSystem.TapAsset}_{touch[i].path}_{t:00}");
        }
    }
}
