using Kuon.Tests.Launch;
using Xunit.Abstractions;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// The reactions in a real window: a tap paid with its animations and the gauge filling, then the tap that
/// reaches the limit with the experience bar and the cool-time countdown, and the clear offer. The pictures are
/// kept in KUON_SHOTS when that names a folder.
/// </summary>
public class ReactionWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_tap_fills_the_gauge_the_last_one_starts_the_cool_time_and_the_clear_is_offered()
    {
        using var rig = new LaunchRig();
        var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Kuon.Tests.Data.Master.TempContent.PackRoot, "Assets", "RelationInfo.json")))!;
        int limit = table["Talk"]![1]!["talkLimit"]!.GetValue<int>();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 1;
            d.UserData.ReactionLimit = limit - 2;
            d.UserData.LastLoginTime = DateTime.Now;
        });
        app.Press(272, 451).Seconds(1.5); // the greeting's line is taken away
        var before = app.Shot("before");
        app.Press(272, 451).Seconds(0.4);
        app.Shot("paid");
        app.Seconds(2);
        var answered = app.Shot("answered");
        app.Press(272, 451).Seconds(1.4);
        var atLimit = app.Shot("limit");
        app.Seconds(3);
        var cooltime = app.Shot("cooltime");
        app.Press(31, 563).Seconds(1); // the clear button at the foot of the gauge panel
        var clear = app.Shot("clear");
        // the gauge at the left edge under the menu's knob (window pixels 0..64, 375..600) fills, and in the cool time turns to its drain
        Assert.True(Differ(before, answered, 0, 375, 64, 600) > 100, "the gauge does not fill");
        // the bars beside it (64..260, 390..495): the experience bar on the limit, the countdown after it
        Assert.True(Differ(answered, atLimit, 64, 390, 260, 495) > 1000, "no experience bar");
        Assert.True(Differ(answered, cooltime, 64, 390, 260, 495) > 1000, "no cool-time bar");
        // the clear offer over everything
        Assert.True(Differ(cooltime, clear) > 20000, "the clear is not offered");
    }
}
