/*
 * Runs the content check on the real pack, then on a temporary copy with two weather pictures
 * deleted, so both the silent case and the exact problem texts are held.
 */
using Kuon.Data.Master;
using Kuon.Tests.Data.Master;
using Kuon.Weather;

namespace Kuon.Tests.Weather;

public sealed class WeatherPictureCheckTests
{
    [Fact]
    public void The_content_check_names_a_missing_weather_picture_and_the_pack_has_them_all()
    {
        Assert.DoesNotContain(ContentCheck.Run(TempContent.PackRoot), p => p.Contains("weather picture", StringComparison.Ordinal));
        using var copy = new TempContent(TempContent.PackRoot);
        File.Delete(Path.Combine(copy.Root, "UI", "Weather", "SnowyStorm.png"));
        File.Delete(Path.Combine(copy.Root, "UI", "Weather", "Error.png"));
        var problems = ContentCheck.Run(copy.Root).Where(p => p.Contains("weather picture", StringComparison.Ordinal)).ToArray();
        // The order counts too: the check reports SnowyStorm before Error, which is not
        // alphabetical.
        Assert.Equal(["UI/Weather/SnowyStorm.png: missing (a weather picture)", "UI/Weather/Error.png: missing (a weather picture)"], problems);
        Assert.Equal(71, WeatherIcon.ForecastStates.Count());
    }
}
