using Kuon.Data.Records;

namespace Kuon.Data.Save;

/// <summary>The save-file table: one row per root record, in slot order (the slot is the record's index).</summary>
public static class SaveFileTable
{
    public const int SaveDataSlot = 0;
    public const int InfoDataSlot = 1;
    public const int DietDataSlot = 2;
    public const int WeatherDataSlot = 3;
    public const int NetworkUserDataSlot = 4;

    public static SaveDataInfo[] Rows { get; } =
    [
        new("SaveData", typeof(SaveData), noLoadError: false),
        new("InfoData", typeof(InfoData), noLoadError: true),
        new("DietData", typeof(DietData), noLoadError: true),
        new("WeatherData", typeof(WeatherData), noLoadError: true, multipleCount: 1),
        new("NetworkUserData", typeof(NetworkUserData), noLoadError: true),
    ];
}
