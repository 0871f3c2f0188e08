/*
 * Checks the option record's defaults, its storage and the weather area list, whose slots are read
 * and written by index.
 */
using Kuon.Data.Records;
using Kuon.Engine.Json;

namespace Kuon.Tests.Data.Records;

public class OptionDataTests
{
    [Fact]
    public void First_launch_has_the_first_area_only()
    {
        var weather = new OptionData().WeatherOption;
        Assert.Equal("6200", weather.GetWeatherArea(0));
        Assert.Equal("", weather.GetWeatherArea(1));
        // The default list stores two slots, so index 2 lies past its end and reads as empty text
        // instead of throwing.
        Assert.Equal("", weather.GetWeatherArea(2));
    }

    [Fact]
    public void Areas_survive_a_restart_and_a_short_stored_list_reads_as_empty()
    {
        var options = new OptionData();
        options.WeatherOption.SetWeatherArea(1, "4410");
        // An index far past the end must not throw or disturb the write to slot 1.
        options.WeatherOption.SetWeatherArea(5, "9999");
        Assert.Equal("4410", RecordFixture.RoundTrip(options).WeatherOption.GetWeatherArea(1));

        var shortList = FieldJson.Deserialize<WeatherOption>("""{"weatherAreaList":["1300"]}""")!;
        Assert.Equal("1300", shortList.GetWeatherArea(0));
        Assert.Equal("", shortList.GetWeatherArea(1));
        // Slot 1 does not exist in the one-entry list yet, so the setter has to make room for it.
        shortList.SetWeatherArea(1, "2710");
        Assert.Equal("2710", shortList.GetWeatherArea(1));
    }

    [Fact]
    public void Options_store_what_they_are_given()
    {
        // Volume 1.5 and id -1 must come back as given, without clamping.
        var back = RecordFixture.RoundTrip(new OptionData { BGMVolume = 1.5f, BGMId = -1, VoiceRecoParam = 0f, HapticsVibration = false });
        Assert.Equal((1.5f, -1, 0f, false), (back.BGMVolume, back.BGMId, back.VoiceRecoParam, back.HapticsVibration));
    }
}
