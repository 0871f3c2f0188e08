using Kuon.Calendar;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Tests.Screens;

namespace Kuon.Tests.Calendar;

public sealed class StampSettingTests
{
    private static CalendarStampSettingUI Page() =>
        EngineObject.FindObjectsOfType<CalendarStampSettingUI>(includeInactive: true).First(c => !c.GameObject.DestroyPending);

    private static CalendarApp OpenSettings()
    {
        var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        Assert.True(app.Stamps.IsOpen);
        app.TapAndSettle(app.MainUI, "StampSetting");
        Assert.True(Page().IsOpen);
        return app;
    }

    private static InputField Field(int list, int row) => Page().stampEditList[list].stampEditListItemList[row].textInputField!;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_tab_slides_the_lists_beside_it(int tab)
    {
        using var app = OpenSettings();
        app.Tap(AppHarness.Find(Page().GameObject, "Tab" + (tab + 1)));
        app.Session.StepSeconds(0.4f);
        float w = app.Tweens.StampListOffsetX;
        for (int k = 0; k < 4; k++)
            Assert.Equal(w * (k - tab), Page().stampEditList[k].GameObject.RectTransform!.AnchoredPosition.X, 1);
        Assert.Single(Page().stampEditListTab, x => x.IsActiveTab);
        Assert.True(Page().stampEditListTab[tab].IsActiveTab);
    }

    [Theory]
    [InlineData("<color=#f00>", "<color=#f00>")]
    [InlineData("</noparse>{0}", "</noparse>{0}")]
    [InlineData("a¥b", "a￥b")]
    public void A_changed_name_is_saved_with_all_four_lists_and_names_later_drops(string typed, string stored)
    {
        using var app = OpenSettings();
        var save = SaveSystem.Instance!.SaveData!;
        var others = new[] { save.StampList1Names.ToList(), save.StampList3Names.ToList(), save.StampList4Names.ToList() };
        Field(1, 0).Text = typed;
        Assert.Equal(stored, Field(1, 0).Text);
        app.TapAndSettle(Page(), "Save");
        Assert.False(Page().IsOpen);
        Assert.Equal(stored, save.StampList2Names[0]);
        Assert.Equal(others[0], save.StampList1Names);
        Assert.Equal(others[1], save.StampList3Names);
        Assert.Equal(others[2], save.StampList4Names);
        Assert.Equal(stored, app.Stamps.GetStampItem(24)!.GetEventName());
    }

    [Fact]
    public void Back_with_a_change_asks_before_dropping_it_and_without_one_just_closes()
    {
        using var app = OpenSettings();
        Field(2, 1).Text = "x";
        app.TapAndSettle(Page(), "Back");
        Assert.Equal(CalendarStampSettingUI.DiscardText, app.Dialog().Text);
        Assert.Equal(["はい", "いいえ"], app.Dialog().Buttons);
        app.Answer(1);
        Assert.True(Page().IsOpen);
        app.TapAndSettle(Page(), "Back");
        app.Answer(0);
        Assert.False(Page().IsOpen);
        Assert.NotEqual("x", SaveSystem.Instance!.SaveData!.StampList3Names[1]);

        app.TapAndSettle(app.MainUI, "StampSetting");
        Assert.Equal(0, Page().SelectedTab);
        app.Tap(AppHarness.Find(Page().GameObject, "Tab3"));
        app.TapAndSettle(Page(), "Back");
        Assert.False(app.DialogShowing);
        Assert.False(Page().IsOpen);
        Assert.Equal(0, Page().SelectedTab);
    }
}
