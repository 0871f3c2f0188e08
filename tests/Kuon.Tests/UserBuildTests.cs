#if !KUON_DEVELOPER
using System.Reflection;

namespace Kuon.Tests;

/// <summary>The user's build holds none of the developer pages: no type, no scene, no option, no setting.</summary>
public class UserBuildTests
{
    [Fact]
    public void The_app_holds_no_developer_type_and_no_developer_setting()
    {
        var app = typeof(AppOptions).Assembly;
        Assert.DoesNotContain(app.GetTypes(), t => t.Namespace?.StartsWith("Kuon.Developer", StringComparison.Ordinal) == true);
        Assert.DoesNotContain(app.GetTypes(), t => t.Name is "HandoverScene" or "DevPageBase" or "DebugDialog" or "UIThreadDispatcher" or "TalkDebugController");
        Assert.Null(typeof(AppOptions).GetProperty("Developer", BindingFlags.Public | BindingFlags.Instance));
        var image = File.ReadAllBytes(app.Location);
        foreach (var word in new[] { "KUON_DEVELOPER_PASSWORD", "developerPassword", "DevPage_" })
        {
            Assert.Equal(-1, IndexOf(image, System.Text.Encoding.Unicode.GetBytes(word)));
            Assert.Equal(-1, IndexOf(image, System.Text.Encoding.UTF8.GetBytes(word)));
        }
    }

    [Fact]
    public void The_developer_option_is_refused_as_unknown()
    {
        Assert.Null(AppOptions.Parse(["--developer"], out var error));
        Assert.Equal("unknown option: --developer", error);
        Assert.DoesNotContain("--developer", AppOptions.HelpText);
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }
}
#endif
