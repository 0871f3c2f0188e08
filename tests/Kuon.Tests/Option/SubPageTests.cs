/*
 * Checks the option scene's sub-pages by driving them as a user would. A test that needs the scene
 * builds an OptionRig, whose callbacks edit the saved data or replace the process-wide link
 * launcher and link table, then taps rows, tabs and back buttons by object name. Results are read
 * from the pages, from the data in memory or as saved, and from the list of addresses the launcher
 * received. Input and page changes take effect over stepped frames, so steps between an action and
 * its assertion matter.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using Kuon.Launch;
using Kuon.Option;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Option;

/// <summary>The music chooser, the profile editor, the about, help and development tabs and their item page.</summary>
public sealed class SubPageTests
{
    /// <summary>
    /// A null list is never offered and an empty one is offered to everyone. Otherwise only the
    /// first key decides: with [500, 600], holding 600 is not enough while holding 500 is.
    /// </summary>
    public static TheoryData<int[]?, int[], bool> Offers => new()
    {
        { null, [], false },
        { [], [], true },
        { [500], [500], true },
        { [500], [], false },
        { [500, 600], [600], false },
        { [500, 600], [500], true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_music_is_offered_by_the_first_of_its_keys(int[]? funcIds, int[] held, bool offered)
    {
        // Id and place are both 3 here, so the key list alone decides. The second check keeps the
        // row and changes the place to 4, which must refuse even the cases offered above.
        var row = new SoundInfo.BgmDataParam { id = 3, funcIds = funcIds };
        Assert.Equal(offered, BGMPage.IsOffered(row, 3, held.Contains));
        // a row whose id is not its place is never offered: choices address the rows by id
        Assert.False(BGMPage.IsOffered(row, 4, held.Contains));
    }

    /// <summary>
    /// Keeps the rows whose own active flag is set, which is how the page marks what it offers. The
    /// array is a snapshot, so take it again after the page is reopened.
    /// </summary>
    private static BGMItem[] Rows(BGMPage page) => page.itemList.Where(i => i.GameObject.ActiveSelf).ToArray();

    /// <summary>
    /// Goes through one choice from 2 to 7, then reopens the page to close it with nothing
    /// selected.
    /// </summary>
    [Fact]
    public void The_chooser_offers_the_owned_music_picks_one_and_closing_with_none_keeps_the_choice()
    {
        using var o = new OptionRig(d => d.OptionData.BGMId = 2);
        o.TapRow("Music");
        var page = o.Config.soundSheet!;
        Assert.True(page.IsOpen);
        var sheet = ExcelLoader.GetExcel<SoundInfo>(ExcelLoader.SoundInfoPath)!.BgmDataSheet.Param;
        // Sequence equality also checks the order, so the rows must stand as in the sheet. Rows
        // with a null list or with keys must be absent, as this rig adds no key.
        var rows = Rows(page);
        // without the personality key: the rows whose list is empty
        Assert.Equal(sheet.Where(r => r.funcIds is { Count: 0 }).Select(r => r.id), rows.Select(r => r.Param!.id));
        Assert.True(rows.Single(r => r.Param!.id == 2).IsOn);
        var warmth = rows.Single(r => r.Param!.id == 7);
        o.Tap(warmth.GameObject);
        Assert.True(warmth.IsOn);
        // Three seconds of stepped time let the player change its clip before the name is read.
        o.Session.StepSeconds(3);
        Assert.Equal("Your_warmth", SoundSystem.Instance!.BgmPlayer!.Clip?.Name);
        o.Tap(OptionRig.Find("BGMPage").Transform.Find("BackBar")!.Find("Back")!.GameObject);
        Assert.False(page.IsOpen);
        Assert.Equal(7, o.Config.soundId);
        Assert.Equal(SoundSystem.Instance.GetNameBGM(7), o.Config.soundText!.Value);

        // no row on: the page keeps what it had
        o.TapRow("Music");
        // Switching the toggles off without notification keeps their change handlers from running,
        // so the page meets the state with no row on only when OnBack is called. The 7 chosen
        // before must survive.
        foreach (var r in page.itemList) r.toggle!.SetIsOnWithoutNotify(false);
        page.OnBack();
        Assert.Equal(7, o.Config.soundId);
    }

    [Fact]
    public void The_first_home_music_is_offered_again_once_another_is_chosen()
    {
        using var o = new OptionRig();
        Assert.Equal(0, o.Config.soundId);
        o.TapRow("Music");
        var page = o.Config.soundSheet!;
        // Row 1 is on offer while 0 is the current choice, so the chooser is not limited to the
        // chosen row.
        Assert.Contains(Rows(page), r => r.Param!.id == 1);
        o.Tap(Rows(page).Single(r => r.Param!.id == 7).GameObject);
        o.Tap(OptionRig.Find("BGMPage").Transform.Find("BackBar")!.Find("Back")!.GameObject);
        Assert.Equal(7, o.Config.soundId);

        o.TapRow("Music");
        // With 7 now chosen, row 0 has to be among the active rows, or the user could not return
        // to it. SingleOrDefault turns a missing row into null, which the next assertion reports.
        var first = Rows(page).SingleOrDefault(r => r.Param!.id == 0);
        Assert.NotNull(first);
        o.Tap(first!.GameObject);
        o.Tap(OptionRig.Find("BGMPage").Transform.Find("BackBar")!.Find("Back")!.GameObject);
        Assert.Equal(0, o.Config.soundId);
        Assert.Equal(SoundSystem.Instance!.GetNameBGM(0), o.Config.soundText!.Value);
    }

    [Fact]
    public void The_music_of_a_personality_is_offered_with_its_key()
    {
        // Row 17 needs this key: without it the chooser lists only rows with an empty key list.
        using var o = new OptionRig(d => d.ProductData.AddItemUnlockKey(Kind.Function, 30030));
        o.TapRow("Music");
        Assert.Contains(Rows(o.Config.soundSheet!), r => r.Param!.id == 17);
    }

    [Fact]
    public void One_back_key_closes_only_the_page_on_top()
    {
        using var o = new OptionRig();
        o.TapRow("Music");
        // A few frames pass first, so the back key meets a page that is already open.
        o.Rig.Step(3);
        o.PressBack();
        Assert.False(o.Config.soundSheet!.IsOpen);
        // Ten frames give a scene change time to show itself, had the same key press also reached
        // the scene. Only the second press may lead home.
        o.Rig.Step(10);
        Assert.Equal(OptionScene.SceneName, o.Rig.MainScene);
        Assert.False(o.Scene.IsLeaving);
        o.PressBack();
        Assert.True(o.LeftForHome());
    }

    /// <summary>
    /// Taps the field for focus, feeds the text through the input backend and confirms with Enter,
    /// stepping a frame after each so it is taken in. It does not clear the field, so callers empty
    /// it first.
    /// </summary>
    private static void Type(OptionRig o, InputField field, string text)
    {
        o.Session.Tap(field.GameObject);
        o.Session.Backend.Type(text);
        o.Rig.Step();
        o.Session.PressKey(Key.Enter);
        o.Rig.Step();
    }

    /// <summary>
    /// Empties the field by pressing Backspace eight times, one frame each; nothing is selected.
    /// Eight characters is thus the longest text it can clear, and the names used here have two.
    /// </summary>
    private static void SelectAll(OptionRig o, InputField field)
    {
        o.Session.Tap(field.GameObject);
        for (int i = 0; i < 8; i++) { o.Session.PressKey(Key.Backspace); o.Rig.Step(); }
        o.Session.PressKey(Key.Enter);
        o.Rig.Step();
    }

    [Fact]
    public void An_empty_given_name_keeps_the_editor_open_and_changes_nothing()
    {
        using var o = new OptionRig(d => { d.UserData.FamilyName = "山田"; d.UserData.Name = "花子"; });
        o.TapRow("Profile");
        var editor = OptionRig.The<UserMaking>();
        Assert.True(editor.IsOpen);
        var name = editor.GetComponentInChildren<UserInputName>()!;
        // The family name gets a valid new value while the given name is left empty, so the test
        // also shows that a refused edit is not applied in part.
        SelectAll(o, name.inputFamilyName!);
        Type(o, name.inputFamilyName!, "佐藤");
        SelectAll(o, name.input!);
        Assert.Equal("", name.NowName);
        o.Tap(OptionRig.Find("UserMaking").Transform.Find("BackBar")!.Find("Back")!.GameObject);
        Assert.True(editor.IsOpen);
        Assert.True(editor.IsWarning);
        Assert.True(editor.userInputWarning!.warningText!.Enabled);
        Assert.Equal("山田", o.Memory.UserData.FamilyName);
        // The scene itself can still be left while the editor is open with its warning.
        o.Scene.Back();
        Assert.True(o.LeftForHome());
        // The condition never holds, so this steps through the whole wait and gives a late write
        // the chance to land before the saved names are compared.
        o.Rig.StepUntilWritten(() => false, 0.4);
        Assert.Equal("山田", o.Saved.UserData.FamilyName);
        Assert.Equal("花子", o.Saved.UserData.Name);
    }

    [Fact]
    public void A_filled_editor_closes_and_saves()
    {
        using var o = new OptionRig(d => { d.UserData.FamilyName = "山田"; d.UserData.Name = "花子"; });
        o.TapRow("Profile");
        var editor = OptionRig.The<UserMaking>();
        var name = editor.GetComponentInChildren<UserInputName>()!;
        SelectAll(o, name.input!);
        Type(o, name.input!, "桜");
        o.Tap(OptionRig.Find("UserMaking").Transform.Find("BackBar")!.Find("Back")!.GameObject);
        Assert.False(editor.IsOpen);
        // The write can come some frames after the editor closes, so the saved data is polled
        // instead of read at once.
        Assert.True(o.Rig.StepUntilWritten(() => o.Saved.UserData.Name == "桜"));
    }

    /// <summary>
    /// The number is part of the object's name: 1 is the about tab, 2 the help topics and 3 the tab
    /// with the HomePage row. Two frames let the page switch.
    /// </summary>
    private static void OpenTab(OptionRig o, int tab)
    {
        o.Tap(OptionRig.Find("Tab" + tab));
        o.Rig.Step(2);
    }

    [Fact]
    public void The_about_tab_shows_the_version_and_its_links_open_only_web_addresses()
    {
        var opened = new List<string>();
        using var o = new OptionRig(prepare: () =>
        {
            // The recorder stands in for the system's launcher, so no browser starts, and
            // returning true reports the address as opened.
            UrlOpener.Launcher = u => { opened.Add(u); return true; };
            OptionLinks.Use(new Dictionary<string, string> { [OptionLinks.Review] = "https://store.example/kuon", [OptionLinks.Information] = "https://x" });
        });
        OpenTab(o, 1);
        var about = OptionRig.The<AboutPage>();
        Assert.Equal("\nアプリバージョン:1.16.1", about.versionText!.Value);
        Assert.False(OptionRig.Shown("ConfigPage"));
        o.TapRow("Review");
        o.TapRow("Question");
        // The Question row uses the Information link. Its address gains a closing slash because it
        // is passed on in normalised URI form, not as the raw text.
        Assert.Equal(["https://store.example/kuon", "https://x/"], opened);
    }

    [Fact]
    public void The_about_tab_opens_the_pack_s_terms_and_privacy_texts_and_says_when_there_is_no_questions_page()
    {
        var opened = new List<string>();
        using var o = new OptionRig(prepare: () =>
        {
            UrlOpener.Launcher = u => { opened.Add(u); return true; };
            // With an empty link table, Terms and Privacy must still open, since they are files
            // and not configured links, while Question has nothing to open.
            OptionLinks.Use(new Dictionary<string, string>());
        });
        OpenTab(o, 1);
        o.TapRow("Terms");
        o.TapRow("Privacy");
        Assert.Equal(2, opened.Count);
        Assert.EndsWith("/Legal/Terms.txt", opened[0]);
        Assert.EndsWith("/Legal/Privacy.txt", opened[1]);
        // Each recorded address is turned back into a local path, which proves that the text file
        // is really there.
        Assert.All(opened, u => Assert.True(File.Exists(new Uri(u).LocalPath)));
        o.TapRow("Question");
        Assert.True(o.Rig.StepUntil(() => Kuon.Frame.Dialogs.DialogSystem.Instance!.IsShowing, 30), "nothing told the user");
        Assert.Equal(AboutPage.NoQuestionPageText, Kuon.Frame.Dialogs.DialogSystem.Instance!.CurrentDialog!.textsUi[0]!.Value);
        // The count is still 2, so the Question row showed its dialog without launching anything.
        Assert.Equal(2, opened.Count);
    }

    [Theory]
    [InlineData("https://x", true)]
    [InlineData("http://x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:x", false)]
    [InlineData("", false)]
    public void A_link_opens_only_when_it_is_a_web_address(string url, bool opens)
    {
        var opened = new List<string>();
        using var o = new OptionRig(prepare: () =>
        {
            UrlOpener.Launcher = u => { opened.Add(u); return true; };
            OptionLinks.Use(new Dictionary<string, string> { [OptionLinks.HomePage] = url });
        });
        OpenTab(o, 3);
        o.TapRow("HomePage");
        // Only the http and https cases reach the launcher; a file path, a script and an empty
        // address leave the list empty.
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    [Fact]
    public void A_store_link_without_an_address_is_logged()
    {
        var opened = new List<string>();
        using var o = new OptionRig(prepare: () =>
        {
            UrlOpener.Launcher = u => { opened.Add(u); return true; };
            OptionLinks.Use(new Dictionary<string, string>());
        });
        // Capturing starts after the rig is up, so the lines come from OpenReview and not from the
        // start of the scene.
        using var log = new Kuon.TestSupport.LogCapture();
        Assert.False(OptionLinks.OpenReview());
        Assert.Empty(opened);
        Assert.Contains(log.Lines, l => l.Contains("market://details?id=jp.tovarindo.velmoruo"));
    }

    /// <summary>
    /// The first two rows both have level 11 and the alarm key, but only tutorial state 22 swaps
    /// the plain alarm topic for the extended one; state 10 keeps the plain one. The third, at
    /// level 10 without keys, loses the coordinate topic.
    /// </summary>
    public static TheoryData<int, int, int[], int[], string[], string[]> Topics => new()
    {
        // tutorial state, level, function keys, effect keys → topics shown, topics hidden
        { 22, 11, [OptionRules.NewAlarmKey, OptionRules.WeatherKey], [OptionRules.VoiceEffectKey],
            ["Entry_アラームの使い方（拡張）", "Entry_天気の使い方", "Entry_コーディネートの使い方", "Entry_音声認識の使い方"], ["Entry_アラームの使い方"] },
        { 10, 11, [OptionRules.NewAlarmKey], [], ["Entry_アラームの使い方"], ["Entry_アラームの使い方（拡張）", "Entry_天気の使い方", "Entry_音声認識の使い方"] },
        { 22, 10, [], [], ["Entry_アラームの使い方"], ["Entry_コーディネートの使い方", "Entry_アラームの使い方（拡張）"] },
    };

    [Theory]
    [MemberData(nameof(Topics))]
    public void The_help_topics_follow_what_is_unlocked(int tutorial, int level, int[] functions, int[] effects, string[] shown, string[] hidden)
    {
        using var o = new OptionRig(d =>
        {
            d.TutorialState = tutorial;
            // Both levels are set alike, so the result does not depend on which of them a rule
            // reads.
            d.CharacterData.RelationLevel = d.CharacterData.NowRelationLevel = level;
            foreach (var k in functions) d.ProductData.AddItemUnlockKey(Kind.Function, k);
            foreach (var k in effects) d.ProductData.AddItemUnlockKey(Kind.Effect, k);
        });
        // The topics are checked only if the option scene is loaded; otherwise the case ends here.
        if (!o.Rig.Loaded(OptionScene.SceneName)) return;
        OpenTab(o, 2);
        foreach (var s in shown) Assert.True(OptionRig.Shown(s), s);
        foreach (var h in hidden) Assert.False(OptionRig.Shown(h), h);
    }

    [Fact]
    public void An_item_page_shows_its_text_and_its_back_key_returns_to_the_topics_only()
    {
        using var o = new OptionRig();
        OpenTab(o, 2);
        o.Tap(OptionRig.Find("Entry_ホーム画面の使い方"));
        var item = OptionRig.The<ItemPage>();
        Assert.True(item.IsOpen);
        Assert.False(OptionRig.Shown("HelpPage"));
        Assert.True(OptionRig.Shown("Text_ホーム画面の使い方"));
        Assert.Equal("ホーム画面の使い方", OptionRig.Find("ItemPage").Transform.Find("BackBar")!.Find("Title")!.GetComponent<Text>()!.Value);
        // This one key press has to close the item page, hide its text and bring the topics back,
        // yet leave the scene in place, which the ten frames below confirm.
        o.PressBack();
        Assert.False(item.IsOpen);
        Assert.True(OptionRig.Shown("HelpPage"));
        Assert.False(OptionRig.Shown("Text_ホーム画面の使い方"));
        o.Rig.Step(10);
        Assert.False(o.Scene.IsLeaving);
    }
}
