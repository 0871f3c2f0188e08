/*
 * Follows an AddressSetting from its first read to its reset. Whatever source supplies the text,
 * it passes through the check function given to the constructor, and Value keeps the checked
 * result until Reset. The tests put a recognisable check in that place, one that counts its calls
 * or adds brackets, so that the result shows what was passed in.
 */
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

/// <summary>Where an address setting comes from: the environment, else the settings file beside the program.</summary>
public class AddressSettingTests
{
    // the test build's settings file holds appPageUrl and no "absentKey"
    [Theory]
    [InlineData("https://env.example/", "appPageUrl", "https://env.example/")]
    [InlineData("  ", "appPageUrl", "https://kuon.example/")]
    [InlineData(null, "appPageUrl", "https://kuon.example/")]
    [InlineData(null, "absentKey", "<none>")]
    public void The_environment_wins_over_the_settings_file(string? env, string key, string expected)
    {
        // A fresh name per run keeps tests from seeing each other's value, as environment
        // variables belong to the whole process.
        var variable = "KUON_TEST_ADDRESS_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(variable, env);
        try
        {
            var checks = 0;
            var setting = new AddressSetting(variable, key, v => { checks++; return v ?? "<none>"; }, _ => { });
            Assert.Equal(expected, setting.Value);
            Assert.Equal(expected, setting.Value);
            Assert.Equal(1, checks); // read once, then kept
        }
        finally { Environment.SetEnvironmentVariable(variable, null); }
    }

    [Fact]
    public void A_given_value_is_checked_and_kept_until_reset()
    {
        var variable = "KUON_TEST_ADDRESS_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(variable, "https://env.example/");
        try
        {
            var setting = new AddressSetting(variable, "absentKey", v => "[" + v + "]", _ => { });
            setting.Use("https://given.example/");
            Assert.Equal("[https://given.example/]", setting.Value);
            // The change goes unseen twice over: the given value outranks the environment, and it
            // is already kept. Reset drops it, and the next read of Value takes the environment as
            // it is then.
            Environment.SetEnvironmentVariable(variable, "https://later.example/");
            Assert.Equal("[https://given.example/]", setting.Value);
            setting.Reset();
            Assert.Equal("[https://later.example/]", setting.Value);
        }
        finally { Environment.SetEnvironmentVariable(variable, null); }
    }

    /// <summary>
    /// The scheme has to be written out: a bare host name or a path is refused just as ftp is.
    /// </summary>
    [Theory]
    [InlineData("https://kuon.example/", true)]
    [InlineData("http://127.0.0.1:9/", true)]
    [InlineData("ftp://kuon.example/", false)]
    [InlineData("kuon.example", false)]
    [InlineData("/relative/path", false)]
    public void Only_http_and_https_addresses_count(string text, bool expected) =>
        Assert.Equal(expected, AddressSetting.IsWebAddress(text));
}
