namespace Kuon.Data.Records;

/// <summary>
/// Root record of the saved forecasts. Its slot and file ("WeatherData0", one copy) are kept by the save
/// engine; the forecast fields come with the weather client, so for now it holds nothing and never asks to be saved.
/// </summary>
public sealed class WeatherData : ISaveData
{
    public void Initialize() { }
    public void OnLoad() { }
    public bool IsNeedSave() => false;
    public void OnSave() { }
}
