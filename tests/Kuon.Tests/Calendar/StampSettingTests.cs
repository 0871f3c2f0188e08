/*
 * Edits stamp names on the settings page and follows them into the saved data, the palette and
 * later events. OpenSettings gives each test an app with the page already open, and Page and Field
 * look up the live page and its inputs. Typed names stay on the page until Save is tapped; Back
 * drops them after asking. The tests cover the tabs, names with markup or odd characters, and when
 * the files on disk may change.
 */
using Kuon.Calendar;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Tests.Screens;

namespace Kuon.Tests.Calendar;

public sealed class StampSettingTests
{
    /// <summary>
    /// Searched again at each call and among inactive objects, so it still finds the page after it
    /// has closed.
    /// </summary>
    private static CalendarStampSettingUI Page() =>
        EngineObject.FindObjectsOfType<CalendarStampSettingUI>(includeInactive: true).First(c => !c.GameObject.DestroyPending);

    /// <summary>
    /// The caller owns the returned app and has to dispose it. The palette is checked first because
    /// the settings button shows only while it is open.
    /// </summary>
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

    /// <summary>
    /// The lists stand side by side, w apart, with the chosen one at 0: for tab 2 the positions are
    /// -2w, -w, 0 and w. Tab 0 is already selected, so tapping it must leave everything in place.
    /// </summary>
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

    /// <summary>
    /// Markup and placeholders are kept as typed. Only the half-width yen sign changes, to the
    /// full-width one, and the field shows that before Save.
    /// </summary>
    [Theory]
    [InlineData("<color=#f00>", "<color=#f00>")]
    [InlineData("</noparse>{0}", "</noparse>{0}")]
    [InlineData("a¥b", "a￥b")]
    public void A_changed_name_is_saved_with_all_four_lists_and_names_later_drops(string typed, string stored)
    {
        using var app = OpenSettings();
        var save = SaveSystem.Instance!.SaveData!;
        // Copied with ToList, since save is the live object that Save writes to; without copies
        // the lists would be compared with themselves.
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

    public static TheoryData<string, string> OddNames => new()
    {
        { "<color=#f00>", "<color=#f00>" },
        { "</noparse><size=80>{0}", "</noparse><size=80>{0}" },
        { new string('長', 200), new string('長', 200) },
        { "🎂🎉誕生日👍🏽", "🎂🎉誕生日👍🏽" },
        { "¥500", "￥500" },
    };

    [Theory]
    [MemberData(nameof(OddNames))]
    public void An_odd_name_shows_as_typed_names_later_drops_and_leaves_stored_events_alone(string typed, string stored)
    {
        using var app = OpenSettings();
        var day = new DateTime(2024, 5, 10);
        string old = SaveSystem.Instance!.SaveData!.StampList1Names[3];
        // an event of the stamp before the change
        Assert.True(app.Cell(new DateTime(2024, 5, 9)).AddEvent(3));
        Field(0, 3).Text = typed;
        app.Session.Step(2);
        var shown = Field(0, 3).TextComponent!.Value;
        // The field draws its text as rich text, so tags inside a name have to come out as plain
        // characters. Stripping must give back the whole name, and no parsed character may have
        // taken a colour.
        Assert.Equal(stored, RichText.Strip(shown));
        Assert.All(RichText.Parse(shown, 32), c => Assert.Null(c.Color));
        app.TapAndSettle(Page(), "Save");
        Assert.Equal(stored, SaveSystem.Instance.SaveData.StampList1Names[3]);
        Assert.True(app.Cell(day).AddEvent(3));
        app.Settle();
        var events = CalendarSystem.Instance.GetNormalEvent(new DateTime(2024, 5, 9)).Concat(CalendarSystem.Instance.GetNormalEvent(day)).ToList();
        Assert.Equal([old, stored], events.Select(e => e.name));
        // the list shows the new name as typed
        app.Cell(day).Select(true);
        app.Settle();
        Assert.Contains(app.List.Rows, r => r.eventNameText!.Value == stored && !r.eventNameText.RichText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Save_writes_the_saved_data_only_when_a_name_changed(bool change)
    {
        using var app = OpenSettings();
        // Each snapshot waits 120 frames, so a write begun by opening or saving lands before the
        // files are read.
        app.Session.Step(120);
        var folder = Path.Combine(app.DataRoot, "Data");
        Dictionary<string, string> Files() => Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
        var before = Files();
        if (change) Field(3, 0).Text = "かえた";
        app.TapAndSettle(Page(), "Save");
        app.Session.Step(120);
        Assert.False(Page().IsOpen);
        // Sorted by file name, because the order of a directory listing is not guaranteed.
        Assert.Equal(!change, before.OrderBy(kv => kv.Key).SequenceEqual(Files().OrderBy(kv => kv.Key)));
    }

    [Fact]
    public void Back_with_a_change_asks_before_dropping_it_and_without_one_just_closes()
    {
        using var app = OpenSettings();
        Field(2, 1).Text = "x";
        app.TapAndSettle(Page(), "Back");
        Assert.Equal(CalendarStampSettingUI.DiscardText, app.Dialog().Text);
        Assert.Equal(["はい", "いいえ"], app.Dialog().Buttons);
        // Answer 1 is いいえ, which keeps the page open with its edit; answer 0, はい, drops the edit
        // and closes.
        app.Answer(1);
        Assert.True(Page().IsOpen);
        app.TapAndSettle(Page(), "Back");
        app.Answer(0);
        Assert.False(Page().IsOpen);
        Assert.NotEqual("x", SaveSystem.Instance!.SaveData!.StampList3Names[1]);

        // On the second visit only the tab changes. That is no edit, so Back closes without
        // asking, and the selection returns to the first tab.
        app.TapAndSettle(app.MainUI, "StampSetting");
        Assert.Equal(0, Page().SelectedTab);
        app.Tap(AppHarness.Find(Page().GameObject, "Tab3"));
        app.TapAndSettle(Page(), "Back");
        Assert.False(app.DialogShowing);
        Assert.False(Page().IsOpen);
        Assert.Equal(0, Page().SelectedTab);
    }
}
