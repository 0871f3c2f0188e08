/*
 * Checks how the menu suggestion draws dishes, first on a bare component and then through the
 * kitchen timer screen and its talk. Both ways use a small table built from Dishes, in which a
 * kind, role and season often match a single row, so the result is known despite the random draw.
 * Where a certain number matters, it is queued in RandomGen.Scripted, which is static and has to
 * be set back to null before other code draws. The season comes from the session's clock, so the
 * start date of a test is part of its input.
 */
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.KitchenTimer;
using Kuon.TestSupport;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using Key = Kuon.Data.Master.CookingGacha.TypeList.Key;

namespace Kuon.Tests.KitchenTimer;

public class CookingGachaTests
{
    // one dish per kind, cuisine, role and season where the test needs it, so every draw is known
    private static readonly (Key Kind, Key Cuisine, Key Role, Key Season, string Name)[] Dishes =
    [
        (Key.sikkari, Key.wasyoku, Key.syusai, Key.atsui, "夏の主菜"),
        (Key.sikkari, Key.wasyoku, Key.syusai, Key.samui, "冬の主菜"),
        (Key.sikkari, Key.wasyoku, Key.fukusai, Key.nenju, "和の副菜"),
        (Key.sikkari, Key.wasyoku, Key.soup, Key.nenju, "和の汁"),
        (Key.otegaru, Key.chuuka, Key.syusai, Key.nenju, "手軽な主菜"),
        (Key.otegaru, Key.chuuka, Key.fukusai, Key.nenju, "手軽な副菜"),
        (Key.otegaru, Key.chuuka, Key.soup, Key.nenju, "手軽な汁"),
        (Key.teical, Key.yousyoku, Key.fukusai, Key.samui, "冬のサラダ"),
    ];

    /// <summary>
    /// The key is positional: kind, cuisine, role, season, in the order of the tuple. No rows give
    /// an empty list, not null, which the test of the empty table relies on.
    /// </summary>
    private static CookingGacha Table(IEnumerable<(Key, Key, Key, Key, string)> rows) => new()
    {
        GachaSheet = new CookingGacha.Gacha
        {
            Param = rows.Select(d => new CookingGacha.GachaParam { key = [d.Item1, d.Item2, d.Item3, d.Item4], name = d.Item5 }).ToList(),
        },
    };

    /// <summary>A headless engine with the dish table registered in place of the pack's.</summary>
    private sealed class Bare : IDisposable
    {
        public readonly HeadlessSession S;
        public readonly CookingGachaMain Gacha;

        /// <summary>
        /// The table is registered before the component is added, so the component already finds
        /// this table under TablePath when it starts.
        /// </summary>
        public Bare(DateTime now, CookingGacha table)
        {
            S = new HeadlessSession(now);
            Assets.Register(CookingGachaMain.TablePath, () => table);
            Gacha = new GameObject("Gacha").AddComponent<CookingGachaMain>();
        }

        /// <summary>
        /// Scripted and the registered asset are static and would otherwise outlive the test, so
        /// both are cleared before the session goes.
        /// </summary>
        public void Dispose()
        {
            RandomGen.Scripted = null;
            Assets.Unregister(CookingGachaMain.TablePath);
            S.Dispose();
        }
    }

    /// <summary>
    /// The months sit on both sides of each change: March is still winter and April summer,
    /// September still summer and October winter.
    /// </summary>
    [Theory]
    [InlineData(1, "冬の主菜")]
    [InlineData(3, "冬の主菜")]
    [InlineData(4, "夏の主菜")]
    [InlineData(7, "夏の主菜")]
    [InlineData(9, "夏の主菜")]
    [InlineData(10, "冬の主菜")]
    public void The_month_chooses_the_season(int month, string main)
    {
        using var b = new Bare(new DateTime(2026, month, 15, 18, 0, 0), Table(Dishes));
        var gacha = b.Gacha;
        // The two main dishes of this kind differ only in season, so one candidate is left and ten
        // draws must agree.
        for (int i = 0; i < 10; i++) Assert.Equal(main, gacha.getgachaOne([Key.sikkari, Key.syusai])!.name);
        // The summer list does not depend on the month. It holds the one atsui row and the five
        // nenju rows in sheet order, and leaves out the two samui rows.
        Assert.Equal(["夏の主菜", "和の副菜", "和の汁", "手軽な主菜", "手軽な副菜", "手軽な汁"], gacha.Atsui.Select(r => r.name));
    }

    [Fact]
    public void The_season_is_read_at_each_draw_so_an_open_screen_follows_the_first_of_October()
    {
        using var b = new Bare(new DateTime(2026, 9, 30, 23, 59, 0), Table(Dishes));
        var gacha = b.Gacha;
        Assert.Equal("夏の主菜", gacha.getgacha(Key.sikkari).main!.name);
        // 23:59 on 30 September plus two minutes is 00:01 on 1 October. The component stays the
        // same, so a season kept from its start would still give the summer dish.
        b.S.Clock.Advance(TimeSpan.FromMinutes(2));
        var report = gacha.getgacha(Key.sikkari);
        Assert.Equal(("冬の主菜", "和の副菜", "和の汁"), (report.main!.name, report.sub!.name, report.soup!.name));
    }

    [Fact]
    public void A_combination_the_season_lacks_is_drawn_from_the_whole_sheet_and_logged()
    {
        using var b = new Bare(new DateTime(2026, 7, 10, 12, 0, 0), Table(Dishes));
        using var log = new LogCapture();
        var gacha = b.Gacha;
        // The table's only teical row is a winter side dish, so a main dish in July matches
        // nothing. Index 7 is the last of the eight rows, which can only be reached if season and
        // role are both ignored.
        RandomGen.Scripted = new Queue<int>([7]);
        try { Assert.Equal("冬のサラダ", gacha.getgachaOne([Key.teical, Key.syusai])!.name); }
        finally { RandomGen.Scripted = null; }
        Assert.True(log.Any("献立: 条件に合う料理がないため全体から選択"));
        // Unscripted draws must reach all eight rows; with an even draw, the chance that 200 of
        // them miss one is about 2 in 100 billion.
        Assert.Equal(8, Enumerable.Range(0, 200).Select(_ => gacha.getgachaOne([Key.teical, Key.syusai])!.name).Distinct().Count());
    }

    [Fact]
    public void Menu_texts_carry_their_punctuation_and_a_menu_without_a_side_dish_leaves_the_third_empty()
    {
        // Only the name is set, as the texts are built from names alone.
        var row = (string n) => new CookingGacha.GachaParam { name = n };
        // The last dish present ends with a full stop and those before it with a comma. The result
        // has three entries in each case: without a side dish the soup moves up to the second
        // place and the third is empty.
        Assert.Equal(["主、", "副、", "汁。"], CookingGachaMain.MenuTexts(new() { main = row("主"), sub = row("副"), soup = row("汁") }));
        Assert.Equal(["主、", "汁。", ""], CookingGachaMain.MenuTexts(new() { main = row("主"), soup = row("汁") }));
        Assert.Equal(["主、", "副。", ""], CookingGachaMain.MenuTexts(new() { main = row("主"), sub = row("副") }));
    }

    // ---- through the screen and its talk

    private static void WaitChoices(ScreenRig r) =>
        Assert.True(r.Alarm.Session.StepUntil(() => r.Talk.TalkChoices!.IsOn && r.Talk.TalkChoices.ShownCount > 0, 1200), "no choices: " + r.Line);

    /// <summary>
    /// Gives up after 1200 frames and then names the line that is showing, which tells a stuck talk
    /// from one that took another branch.
    /// </summary>
    private static void WaitLine(ScreenRig r, string key) =>
        Assert.True(r.Alarm.Session.StepUntil(() => r.Line == key, 1200), $"waited for {key}, shows {r.Line}");

    [Theory]
    [InlineData(50, "手軽な主菜、", "手軽な副菜。", true, false)]
    [InlineData(51, "手軽な主菜、", "手軽な汁。", false, true)]
    public void An_easy_menu_keeps_its_side_dish_up_to_a_draw_of_50_and_its_soup_above(int r50, string first, string second, bool side, bool soup)
    {
        using var r = new ScreenRig(table: Table(Dishes));
        r.Gacha.OnButtonClick();
        Assert.Equal("KITCHENTIMERGACHA_0_0", r.Line);
        WaitChoices(r);
        // Queued only once the choices are up, so nothing drawn earlier uses up the numbers. The
        // fourth number decides what stays beside the main dish: 50 keeps the side dish, 51 the
        // soup.
        RandomGen.Scripted = new Queue<int>([0, 0, 0, r50]);
        r.Talk.TalkChoices!.OnChoice(2);
        WaitLine(r, "KITCHENTIMERGACHA_1_0");
        // The menu is drawn by now; without the queue, later draws are random again.
        RandomGen.Scripted = null;
        Assert.Equal($"きょうのこんだては、{first}{second}どうかな？", r.Talk.TalkController!.Letters!.text);
        WaitLine(r, "KITCHENTIMERGACHA_2_0");
        var panel = r.Gacha.menupanel!;
        Assert.True(panel.IsOpen);
        Assert.Equal("手軽な主菜", panel.text_main!.Value);
        // The panel must make the same choice as the spoken line, so exactly one of the two rows
        // is active.
        Assert.Equal(side, panel.text_sub!.GameObject.ActiveSelf);
        Assert.Equal(soup, panel.text_soup!.GameObject.ActiveSelf);
        Assert.False(panel.explain!.ActiveSelf);
    }

    [Fact]
    public void Drawing_again_at_the_last_line_draws_the_same_kind_without_the_intro_and_another_answer_ends()
    {
        using var r = new ScreenRig(new DateTime(2026, 1, 20, 18, 0, 0), table: Table(Dishes));
        using var log = new LogCapture();
        r.Gacha.OnButtonClick();
        WaitChoices(r);
        r.Talk.TalkChoices!.OnChoice(0);
        WaitLine(r, "KITCHENTIMERGACHA_1_0");
        Assert.Equal("きょうのこんだては、冬の主菜、和の副菜、和の汁。どうかな？", r.Talk.TalkController!.Letters!.text);
        WaitLine(r, "KITCHENTIMERGACHA_2_0");
        WaitChoices(r);
        r.Talk.TalkChoices.OnChoice(1);
        r.Alarm.Session.Step(2);
        Assert.Equal("KITCHENTIMERGACHA_1_0", r.Line);
        // The kind chosen first is kept, which is why the second draw needs no new question.
        Assert.Equal(0, r.Gacha.ChoiseMenu);
        Assert.False(r.Gacha.menupanel!.IsOpen);
        WaitLine(r, "KITCHENTIMERGACHA_2_0");
        WaitChoices(r);
        r.Talk.TalkChoices.OnChoice(0);
        WaitLine(r, "KITCHENTIMERGACHA_DONE_0");
        r.WaitLineEnd();
        r.Alarm.Session.Step(30);
        Assert.Null(r.Line);
        // The end of the talk leaves the panel open and the report in place, so the menu can still
        // be read.
        Assert.True(r.Gacha.menupanel.IsOpen);
        Assert.Equal("冬の主菜", r.Gacha.Report!.main!.name);
    }

    [Fact]
    public void A_cancelled_choice_draws_nothing()
    {
        using var r = new ScreenRig(table: Table(Dishes));
        r.Gacha.OnButtonClick();
        WaitChoices(r);
        // Closes the choices without picking one; the frames that follow give a late draw time to
        // show up.
        r.Talk.TalkChoices!.Off();
        r.Alarm.Session.Step(300);
        Assert.Null(r.Gacha.Report);
        Assert.False(r.Gacha.menupanel!.IsOpen);
    }

    [Fact]
    public void The_suggestion_button_does_nothing_while_it_shows_the_inactive_picture_as_it_does_while_the_timer_runs()
    {
        using var r = new ScreenRig(table: Table(Dishes));
        r.StartCountDown(3, 0);
        // The start line has to end first, or the check for no line below would see that one.
        r.WaitLineEnd();
        Assert.Equal(ImageTag.deactive_M, r.Gacha.gachaSkinImage!.SpriteTag);
        r.Gacha.OnButtonClick();
        Assert.Null(r.Line);
    }

    [Fact]
    public void An_empty_dish_table_leaves_the_suggestion_button_inactive_also_after_the_timer_ends()
    {
        using var r = new ScreenRig(table: Table([]));
        var button = r.Gacha.gachaSkinImage!;
        Assert.Equal(ImageTag.deactive_M, button.SpriteTag);
        Assert.False(button.GetComponent<Button>()!.Interactable);
        // The end of a timer switches the buttons back on. The help button must follow, while the
        // suggestion button stays inactive because there is nothing to draw from.
        r.StartCountDown(0, 2);
        r.RunOut(2);
        Assert.Equal(ImageTag.Button_no_M, r.Page.helpSkinImage!.SpriteTag);
        Assert.Equal(ImageTag.deactive_M, button.SpriteTag);
        r.Gacha.OnButtonClick();
        Assert.NotEqual("KITCHENTIMERGACHA_0_0", r.Line);
    }
}
