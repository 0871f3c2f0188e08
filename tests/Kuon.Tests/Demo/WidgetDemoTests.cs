/*
 * Opens the widgets panel of the demonstration screen and works it with drags and the wheel. The
 * pickers are judged by the readout text they feed, the list by the row objects it keeps.
 */
using System.Numerics;
using Kuon.Demo;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Lists;
using Kuon.Frame.Pickers;
using Kuon.TestSupport;

namespace Kuon.Tests.Demo;

public class WidgetDemoTests
{
    [Fact]
    public void The_pickers_read_back_what_they_show_and_the_list_scrolls_on_a_few_rows()
    {
        using var demo = new DemoRig();
        var s = demo.S;

        Fingers.Tap(s, demo.Find("OpenWidgets"));
        var pickers = EngineObject.FindObjectsOfType<VerticalScroll>().ToDictionary(p => p.GameObject.Name);
        var readout = EngineObject.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == "Readout");
        s.Step();
        Assert.Equal("07:30　1月1日", readout.Value);

        // a slow drag of one step on the hour, a wheel notch towards the user on the month
        var hour = pickers["Hour"];
        var c = Fingers.Center(hour.GameObject);
        Fingers.Drag(s, c, c - new Vector2(0, hour.centerDiffY * 1.1f), frames: 40);
        Fingers.Wheel(s, Fingers.Center(pickers["Month"].GameObject), -1);
        // A picker still moving has not settled on its value, so the readout is compared only once
        // both offsets are back at zero.
        Assert.True(s.StepUntil(() => hour.moveY == 0 && pickers["Month"].moveY == 0, 300));
        Assert.Equal("08:30　2月1日", readout.Value);
        // The day picker follows the month: with February chosen it offers 29 days.
        Assert.Equal(29, pickers["Day"].MaxContentCount);

        var list = EngineObject.FindObjectOfType<VerticalScrollOptimizer>()!;
        Assert.Equal(WidgetDemo.ListRows, list.Count);
        Assert.InRange(list.Contents.Count, 2, 12);
        var view = list.scroll!.GameObject;
        Fingers.Drag(s, view, new Vector2(0, -400), frames: 8);
        s.Step(30);
        // Row 0 is no longer among the few row objects, so scrolling has given them later rows.
        Assert.True(list.Contents.Min(x => x.No) > 0);

        Fingers.Back(s);
        Assert.False(hour.GameObject.ActiveInHierarchy);
    }
}
