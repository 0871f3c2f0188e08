#if !KUON_DEVELOPER
using Kuon.Engine.Platform;
using Kuon.Home.Interface;

namespace Kuon.Tests.Home.Interface;

/// <summary>The user's build: the tuning panel's button goes as it starts and nothing brings a panel up.</summary>
public class DebugMenuButtonTests
{
    [Fact]
    public void A_user_build_takes_the_button_away_and_no_key_or_touch_opens_a_tuning_panel()
    {
        Assert.False(DebugMenuButton.KeptInThisBuild);
        Assert.DoesNotContain(typeof(DebugMenuButton).Assembly.GetTypes(), t => t.Name == "DebugMenu");
        using var rig = new InterfaceRig();
        var button = rig.Find("DebugMenuButton");
        Assert.False(button.ActiveSelf);
        var before = rig.HomeUI.GameObject.GetComponentsInChildren<Kuon.Engine.Core.Component>(true).Count;
        foreach (var key in Enum.GetValues<Key>()) rig.H.Session.PressKey(key);
        rig.H.Session.Tap(rig.Screen(new System.Numerics.Vector2(720 - 216 - 44, 1280 - 84 - 44)));
        rig.H.Session.Drag(rig.Screen(new System.Numerics.Vector2(700, 1250)), rig.Screen(new System.Numerics.Vector2(20, 30)));
        rig.Step(10);
        Assert.False(button.ActiveSelf);
        Assert.Null(rig.HomeUI.GameObject.Find("HomeDialogs/DebugMenu"));
        Assert.Equal(before, rig.HomeUI.GameObject.GetComponentsInChildren<Kuon.Engine.Core.Component>(true).Count);
        Assert.Null(AppOptions.Parse(["--debug-menu"], out _));
    }
}
#endif
