/*
 * Carries three sheets as plain data with no logic of its own; rows are tied together by name, so
 * an area in APICityNumber finds its region in AreaCategory through an equal AreaName.
 */
namespace Kuon.Data.Master;

/// <summary>The forecast areas a user can choose, grouped by region and prefecture.</summary>
public sealed class CityNumberInfo : MasterDataTable
{
    /// <summary>
    /// CityNumber has to be unique in this sheet, and ContentCheck also asks for a row whose
    /// CityNumber is the text 6200.
    /// </summary>
    public APICityNumber APICityNumberSheet { get; init; } = new();
    public AreaCategory AreaCategorySheet { get; init; } = new();
    public PrefectureCategory PrefectureCategorySheet { get; init; } = new();

    public sealed class APICityNumber : MasterSheet<APICityNumberParam> { }
    public sealed class AreaCategory : MasterSheet<AreaCategoryParam> { }
    public sealed class PrefectureCategory : MasterSheet<PrefectureCategoryParam> { }

    public sealed class APICityNumberParam
    {
        /// <summary>The area code sent to the forecast service.</summary>
        public string CityNumber { get; init; } = "";
        /// <summary>
        /// Must equal an AreaName of the AreaCategory sheet letter for letter, case included;
        /// ContentCheck reports the row otherwise.
        /// </summary>
        public string AreaName { get; init; } = "";
        public string PrefectureName { get; init; } = "";
        public string CityName { get; init; } = "";
        public string CitySettingName { get; init; } = "";
    }

    public sealed class AreaCategoryParam
    {
        public string AreaName { get; init; } = "";
        public IReadOnlyList<string> PrefectureName { get; init; } = [];
    }

    public sealed class PrefectureCategoryParam
    {
        public string PrefectureName { get; init; } = "";
    }
}
