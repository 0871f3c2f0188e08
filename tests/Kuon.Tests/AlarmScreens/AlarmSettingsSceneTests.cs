using Kuon.AlarmScreens;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Actions;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Tutorial;
using PageType = Kuon.AlarmScreens.AlarmPageController.PageType;

namespace Kuon.Tests.AlarmScreens;

public class AlarmSettingsSceneTests
{
    private sealed class CountingSound : ISoundEffect
    {
        public int Count;
        public void Play() => Count++;
    }

    public static TheoryData<bool, bool, PageType> FirstPages => new()
    {
        { false, false, PageType.WakeUp },
        { false, true, PageType.WakeUpNewList },
        { true, false, PageType.WakeUp },
        { true, true, PageType.WakeUp },
    };

    [Theory]
    [MemberData(nameof(FirstPages))]
    public void TheFirstPageFollowsTheTutorialAndTheListKey(bool tutorial, bool key, PageType expected)
    {
        using var app = new AppHarness(tutorial: tutorial, keys: key ? [AlarmPageController.NewAlarmFunctionId] : null);
        app.Open();
        Assert.Equal(expected, app.Controller.GetNowAlarmPage());
        var top = Assert.Single(app.Controller.pageHierarchy);
        Assert.Same(app.Controller.pages[(int)expected], top);
        Assert.True(top.GameObject.ActiveInHierarchy);
        // only the first page shows
        Assert.Single(app.Controller.pages, p => p.GameObject.ActiveSelf);
        var header = app.Page<AlarmHeader>();
        Assert.Equal(!tutorial, header.graphButton!.ActiveSelf);
        foreach (var tab in EngineObject.FindObjectsOfType<AlarmTab>()) Assert.Equal(tutorial, tab.mask!.ActiveSelf);
    }
}
