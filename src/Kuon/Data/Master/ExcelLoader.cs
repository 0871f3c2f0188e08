using Kuon.Engine.Core;

namespace Kuon.Data.Master;

/// <summary>
/// The process-wide table cache. A path is loaded once, on its first use; a path that held no table
/// stays empty until <see cref="RegisterExcel"/> fills it. Paths are compared exactly.
/// Lives on the resident systems object, but its state belongs to the process.
/// </summary>
public sealed class ExcelLoader : Component
{
    public const string ProductAssetPath = "Assets/ProductInfo";
    public const string CityInfoAssetPath = "Assets/CityNumberInfo";
    public const string TransferInfoPath = "Assets/TransferInfo";
    public const string RelationInfoPath = "Assets/RelationInfo";
    public const string WeatherInfoPath = "Assets/WeatherInfo";
    public const string ClothesInfoPath = "Assets/ClothesInfo";
    public const string CoordinateInfoPath = "Assets/CoordinateInfo";
    public const string ConciergeInfoPath = "Assets/ConciergeInfo";
    public const string AddStoryInfoPath = "Assets/AddStoryInfo";
    public const string HomeVoiceInfoPath = "Assets/HomeVoiceInfo";
    public const string ReminiscenceInfoPath = "Assets/ReminiscenceInfo";
    public const string LetterInfoPath = "Assets/LetterInfo";
    public const string SoundInfoPath = "Assets/SoundInfo";

    /// <summary>The level-11 talk script and the prefix of its per-personality variants ("…" + personality + ")").</summary>
    public const string TalkLevel11Path = "Assets/TalkInfo(kuon-11-0)";
    public const string TalkLevel11PersonalPrefix = "Assets/TalkInfo(kuon-11-";

    private static readonly Dictionary<string, MasterDataTable?> assetDict = new(StringComparer.Ordinal);

    // a torn-down engine (a finished test) starts the next run with an empty cache
    static ExcelLoader() => EngineHooks.OnShutdown(() => assetDict.Clear());

    /// <summary>The cached table at the path as T, or null (nothing there, or a table of another type).</summary>
    public static T? GetExcel<T>(string path) where T : MasterDataTable
    {
        if (!assetDict.TryGetValue(path, out var table))
        {
            table = MasterDataLoader.LoadAny(path, typeof(T));
            assetDict[path] = table;
        }
        return table as T;
    }

    /// <summary>Stores a table under the path, replacing what was cached there.</summary>
    public static void RegisterExcel(string path, MasterDataTable? table) => assetDict[path] = table;
}
