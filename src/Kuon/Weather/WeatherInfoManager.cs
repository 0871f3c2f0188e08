using Kuon.Data.Master;

namespace Kuon.Weather;

/// <summary>The weather master table and the lookups of its rows.</summary>
public sealed class WeatherInfoManager
{
    private WeatherInfo? info;

    public WeatherInfoManager(bool load)
    {
        if (load) Load();
    }

    /// <summary>The table, once loaded; null when the content has none.</summary>
    public WeatherInfo? Info => info;

    public void Load() => info = ExcelLoader.GetExcel<WeatherInfo>(ExcelLoader.WeatherInfoPath);

    public IReadOnlyList<WeatherInfo.CommentParam> HighTouchSheetParam => info?.HighTouchSheet.Param ?? [];
    public IReadOnlyList<WeatherInfo.CommentParam> TomorrowConciergeSheet => info?.TomorrowConciergeSheet.Param ?? [];
    public IReadOnlyList<WeatherInfo.RandomParam> RandomSheetParam => info?.RandomSheet.Param ?? [];
    public IReadOnlyList<WeatherInfo.NumericParam> NumericSheetParam => info?.NumericSheet.Param ?? [];
    public IReadOnlyList<WeatherInfo.TelopNumberParam> TelopNumberSheetParam => info?.TelopNumberSheet.Param ?? [];
    public IReadOnlyList<WeatherInfo.GroupParam> GroupSheetParam => info?.GroupSheet.Param ?? [];

    /// <summary>The first row of that weather code, or null.</summary>
    public WeatherInfo.TelopNumberParam? FindTelopNumberParam(int telopno) =>
        TelopNumberSheetParam.FirstOrDefault(r => r.TelopNumber == telopno);
}
