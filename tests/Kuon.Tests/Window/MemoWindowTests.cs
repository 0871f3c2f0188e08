/*
 * Seeds memo files beside a save, starts the app with its clock fixed, walks the memo screen from
 * tab to tab into the editor and the settings, and judges the result by how many pixels differ
 * between pictures. Each test makes a rig, and Start writes the save and the memos before the app
 * launches. Steps then drives the window and returns its pictures by short name, and Check
 * compares them. The steps depend on each other: each press counts on the screen left by the one
 * before.
 */
using Kuon.Engine.Content;
using Kuon.Home.Interface;
using Kuon.Memo;
using Kuon.Tests.Launch;
using Xunit.Abstractions;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// The memo screen in a real window: the three tabs with memos in all five groups and a ticked one, the editor
/// with Japanese typed on the keyboard, and the tab settings, at the default size and at 21:9. Pictures are kept
/// in KUON_SHOTS.
/// </summary>
public class MemoWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The same moment as now in WriteMemos. The two must change together, or the seeded dates fall
    /// on other days relative to the app's clock.
    /// </summary>
    private const string Now = "2024-05-03T09:30:00";

    /// <summary>
    /// Writes one file per memo into the rig's Memo folder, named from the memo's ID, so the ID is
    /// set before the name is asked for.
    /// </summary>
    private static void WriteMemos(LaunchRig rig)
    {
        var now = new DateTime(2024, 5, 3, 9, 30, 0);
        var folder = Path.Combine(rig.DataRoot, "Memo");
        Directory.CreateDirectory(folder);
        int n = 0;
        void Memo(string text, int tab, DateTime? end, bool done = false)
        {
            // Without an end date the day fields still hold today's date, and only isEnableEndDate
            // tells the two cases apart. Each memo is created a minute earlier than the one before
            // it, so no two share a creation time.
            var m = new MemoData
            {
                memoText = text, tabIndex = tab, isChecked = done, isEnableEndDate = end != null,
                endYear = (end ?? now).Year, endMonth = (end ?? now).Month, endDay = (end ?? now).Day, creationTime = now.AddMinutes(-++n),
            };
            m.SetID(Guid.NewGuid());
            File.WriteAllText(Path.Combine(folder, MemoIOSystem.FileNameOf(m.ID)), MemoData.Serialize(m));
        }
        // Seen from 3 May: two days overdue, today twice (one ticked), five days ahead, next
        // month, and no date. Steps opens the overdue one as the first row, so an earlier date on
        // this tab could change which memo is edited.
        Memo("電池を買う", 0, new DateTime(2024, 5, 1));
        Memo("牛乳\n低脂肪のもの", 0, new DateTime(2024, 5, 3));
        Memo("卵 1パック", 0, new DateTime(2024, 5, 3), done: true);
        Memo("母の日のカーネーション", 0, new DateTime(2024, 5, 8));
        Memo("夏服を見に行く", 0, new DateTime(2024, 6, 15));
        Memo("コーヒー豆", 0, null);
        Memo("レポートを出す", 1, new DateTime(2024, 5, 7));
        Memo("部屋の掃除", 1, null);
        Memo("<color=#f00>そのまま</color>の文字", 2, null);
    }

    private WindowApp Start(LaunchRig rig, int width, int height) => HomeWindow.Start(rig, output, d =>
    {
        // HomeWindow marks just one once-only notice as seen; the rest are marked here so that
        // none takes the presses meant for the screen.
        foreach (var tip in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
        d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
        WriteMemos(rig);
    }, ["--now", Now], width: width, height: height);

    /// <summary>The steps; a canvas unit is <paramref name="s"/> pixels on the home (canvas <paramref name="h"/> units high).</summary>
    private Dictionary<string, Texture2D> Steps(WindowApp app, float s, float h, float top, string size)
    {
        var shots = new Dictionary<string, Texture2D>();
        void Shot(string name) => shots[name] = app.Shot("memo_" + name + "_" + size);
        {
            int HX(float x) => (int)(x * s);
            int HY(float y) => (int)(y * s);
            app.Press(HX(360), HY(h / 2 + 430 - 100)).Seconds(1); // her greeting's window: it closes
            app.Press(HX(28), HY(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2)).Seconds(1);
            int entry = Array.FindIndex(HomeInterfaceBuilder.Entries, e => e.Name == MemoScene.SceneName);
            app.Press(HX(230), HY(64 + HomeInterfaceBuilder.HeaderHeight + 5 + entry * HomeInterfaceBuilder.EntryHeight + 37)).UntilScene(MemoScene.SceneName).Seconds(1.5);
        }
        // the memo screen's canvas: 720 units wide or 1280 high, whichever fits, centred
        s = Math.Min(s, (h * s) / 1280f);
        // s is reduced only after the home presses, since HX and HY read the same variable. At 480
        // x 1120 the width decides: min(0.667, 1120 / 1280 = 0.875) leaves 0.667, and top is 133.
        // X adds no left margin, which holds while the canvas fills the window's width.
        int X(float x) => (int)(x * s);
        int Y(float y) => (int)(top + y * s);
        float header = MemoLayout.StatusHeight + MemoLayout.HeaderHeight / 2;
        float tabs = MemoLayout.StatusHeight + MemoLayout.HeaderHeight + MemoLayout.TabBandHeight / 2;
        Shot("tab1");
        // the wheel over the list shows the rest of the groups
        for (int i = 0; i < 6; i++) app.Click(X(360), Y(900), 5).Frames(3);
        app.Seconds(1);
        Shot("tab1_end");
        // As many wheel clicks back up, because firstRow below is reckoned from an unscrolled
        // list.
        for (int i = 0; i < 6; i++) app.Click(X(360), Y(900), 4).Frames(3);
        app.Seconds(1);
        app.Press(X(360), Y(tabs)).Seconds(1);
        Shot("tab2");
        app.Press(X(600), Y(tabs)).Seconds(1);
        Shot("tab3");
        app.Press(X(120), Y(tabs)).Seconds(1);
        // the first row (the overdue one): the editor, then the keyboard on its text
        float firstRow = MemoLayout.ListTop + MemoUI.TabGroup.TopMargin + MemoUI.TabGroup.LabelHeight + MemoListItem.RowHeight / 2;
        app.Press(X(360), Y(firstRow)).Seconds(1);
        Shot("editor");
        app.Press(X(360), Y(MemoLayout.StatusHeight + MemoLayout.HeaderHeight + 200)).Seconds(1);
        app.Type(" x4").Seconds(0.5);
        Shot("keyboard");
        app.Key("Escape").Seconds(1);
        app.Press(X(645), Y(header)).Seconds(1.5); // save
        Shot("saved");
        // The same spot as save: it means the settings only once the editor has closed.
        app.Press(X(645), Y(header)).Seconds(1.5); // the settings
        Shot("settings");
        return shots;
    }

    /// <summary>
    /// The limits are pixel counts for the 540-wide window, scaled by area: at 480 wide, 0.79 turns
    /// 50000 into about 39500.
    /// </summary>
    private void Check(Dictionary<string, Texture2D> s, float area)
    {
        var tab1 = s["tab1"];
        var d = new[] { "tab2", "tab3", "editor", "keyboard", "saved", "settings" }.ToDictionary(k => k, k => Differ(tab1, s[k]));
        output.WriteLine(string.Join(", ", d.Select(kv => kv.Key + " " + kv.Value)));
        Assert.True(Differ(tab1, s["tab1_end"]) > 5000 * area, "the list does not scroll");
        Assert.True(d["tab2"] > 5000 * area, "the second tab does not show");
        Assert.True(d["tab3"] > 5000 * area, "the third tab does not show");
        Assert.True(d["editor"] > 50000 * area, "the editor does not open");
        // Compared with the editor, not the first tab, from which the open editor alone already
        // differs enough.
        Assert.True(Differ(s["editor"], s["keyboard"]) > 50000 * area, "the keyboard does not open");
        Assert.True(d["settings"] > 50000 * area, "the settings do not open");
        // saved: the list again, its first row now reads the typed text
        Assert.True(Differ(tab1, s["saved"]) > 50 * area, "the saved memo does not show");
        // The upper limit shows the editor is gone, as that differs by over 50000; the lower one
        // above shows the row changed.
        Assert.True(Differ(tab1, s["saved"]) < 30000 * area, "the list does not come back");
    }

    [WindowFact]
    public void Three_tabs_the_editor_with_its_keyboard_and_the_settings_in_the_default_window()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 540, 960);
        Check(Steps(app, 0.75f, 1280, 0, "default"), 1);
        Assert.Equal(MemoScene.SceneName, app.Scene);
    }

    [WindowFact]
    public void Three_tabs_the_editor_with_its_keyboard_and_the_settings_in_a_21_9_window()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 480, 1120);
        Check(Steps(app, 480f / 720, 1680, (1120 - 1280 * 480f / 720) / 2, "tall"), MathF.Pow(480f / 540, 2));
        Assert.Equal(MemoScene.SceneName, app.Scene);
    }
}
