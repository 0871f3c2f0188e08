using Kuon.Data.Master;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Calendar;

/// <summary>The weather table's telop numbers as states, read once, for the calendar's cells and rows.</summary>
internal static class CalendarWeatherStates
{
    private static WeatherInfo? table;
    private static Dictionary<int, WeatherInfo.TelopNumberParam>? rows;

    /// <summary>The table row of a telop number, or null (no table, no such row).</summary>
    public static WeatherInfo.TelopNumberParam? Row(int telopno)
    {
        var info = ExcelLoader.GetExcel<WeatherInfo>(ExcelLoader.WeatherInfoPath);
        if (!ReferenceEquals(info, table) || rows == null)
        {
            table = info;
            rows = new Dictionary<int, WeatherInfo.TelopNumberParam>();
            foreach (var r in info?.TelopNumberSheet.Param ?? []) rows.TryAdd(r.TelopNumber, r);
        }
        return rows.TryGetValue(telopno, out var row) ? row : null;
    }

    public static StateType State(int telopno) => telopno < 0 ? StateType.None : Row(telopno)?.StateType ?? StateType.None;
}
