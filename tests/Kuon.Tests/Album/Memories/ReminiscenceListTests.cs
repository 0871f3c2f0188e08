/*
 * Checks the memories tab: which categories and memories are listed, which can be chosen, how
 * folds open and close, and how a chosen memory is replayed. The short helpers M, T and S build
 * memory, category and sub-category rows, Table joins them, and TabsRig shows the result. Unlock
 * keys come from the rig or are added to the save by kind. Folds and scroll position live in
 * static fields of ReminiscenceList, indexed by tag number in the case of the folds, so they
 * outlast the scene during a replay. Items are objects of the current scene and have to be looked
 * up again afterwards.
 */
using Kuon.Album.Memories;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Scenes;
using Kuon.Tests.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Row = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceParam;
using SubRow = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceSubTitleParam;
using Tag = Kuon.Data.Master.ReminiscenceInfo.Tag.categoryTag;
using TitleRow = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceTitleParam;

namespace Kuon.Tests.Album.Memories;

public sealed class ReminiscenceListTests
{
    private static Row M(Tag tag, string title, params int[] keys) => M(tag, title, Ident.Memory, keys);

    /// <summary>
    /// The tag fills category, main tag and tag alike, and no is 0 throughout, so tests tell rows
    /// apart by title, tag and identifier. The file name is the script that the replay test
    /// registers.
    /// </summary>
    private static Row M(Tag tag, string title, Ident ident, params int[] keys) => new()
    {
        category = tag.ToString(), categoryTag = tag, categoryMainTag = tag, title = title, funcIds = keys,
        fileName = ReplayRig.File, relationLevel = 2, identifier = ident, no = 0,
    };

    private static ReminiscenceInfo Table(TitleRow[] titles, SubRow[] subs, Row[] memories) => new()
    {
        ReminiscenceTitleSheet = new ReminiscenceInfo.ReminiscenceTitle { Param = titles },
        ReminiscenceSubTitleSheet = new ReminiscenceInfo.ReminiscenceSubTitle { Param = subs },
        ReminiscenceSheet = new ReminiscenceInfo.Reminiscence { Param = memories },
    };

    /// <summary>
    /// Keys and kinds run in parallel: the kind at a place says how the key at the same place must
    /// be held. The default, absolute without keys, gives a category that is shown to everyone.
    /// </summary>
    private static TitleRow T(Tag tag, string name, bool absolute = true, int[]? keys = null, Kind[]? kinds = null) =>
        new() { category = name, categoryTag = tag, isAbsolute = absolute, funcIds = keys ?? [], containsType = kinds ?? [] };

    /// <summary>
    /// The main tag names the category this row is attached to; its own tag is the one its memories
    /// carry.
    /// </summary>
    private static SubRow S(Tag main, Tag tag, string name, int[]? keys = null, Kind[]? kinds = null) =>
        new() { category = name, categoryMainTag = main, categoryTag = tag, funcIds = keys ?? [], containsType = kinds ?? [] };

    /// <summary>A story category with its memories, an anniversary category with two sub-categories (one of them
    /// listed before an unrelated row), and a plain one whose sub-category comes late in the table.</summary>
    private static ReminiscenceInfo Story() => Table(
        [T(Tag.DefaultStory, "<name>とのお話"), T(Tag.Anniversary, "記念日"), T(Tag.Diet, "ダイエット")],
        [S(Tag.Anniversary, Tag.Anniversary0, "ふつう"), S(Tag.Diet, Tag.VoiceTraining6, "ダイエットの続き"), S(Tag.Anniversary, Tag.Anniversary2, "いちず")],
        [
            M(Tag.DefaultStory, "はじめ\nまして"), M(Tag.DefaultStory, "二日目", 60010), M(Tag.DefaultStory, "ないしょ", 30030),
            M(Tag.Anniversary0, "約束", Ident.AddMemoryA), M(Tag.Anniversary0, "決意の朝", Ident.AddMemoryA),
            M(Tag.Anniversary2, "<name>とふたり", Ident.AddMemoryA),
            M(Tag.Diet, "はじめての計量"), M(Tag.VoiceTraining6, "目標達成"), M(Tag.Anniversary, "記念日そのもの"),
        ]);

    /// <summary>
    /// Single fails when a category is hidden or doubled. Call this again after a scene change
    /// instead of keeping the result, as the list then holds new items.
    /// </summary>
    private static ReminiscenceCategoryItem Category(TabsRig rig, Tag tag) => rig.Memories.categories.Single(c => c.Tag == (int)tag);
    private static string Label(ReminiscenceItem i) => i.labelText!.Value;

    /// <summary>
    /// The two rows without keys follow from this rule: "all of none" is true, so an absolute
    /// category shows, and "any of none" is false, so the other kind stays hidden.
    /// </summary>
    public static TheoryData<bool, int[], int[], bool> TitleCases => new()
    {
        // isAbsolute, keys, held -> shown
        { true, [], [], true },
        { false, [], [], false },
        { false, [60010, 60020], [60020], true },
        { false, [60010], [], false },
        { true, [60010, 60020], [60010], false },
        { true, [60010, 60020], [60010, 60020], true },
    };

    [Theory, MemberData(nameof(TitleCases))]
    public void A_category_shows_by_all_its_keys_when_absolute_and_by_any_one_otherwise(bool absolute, int[] keys, int[] held, bool shown)
    {
        using var rig = new TabsRig(keys: held, memories: Table([T(Tag.Kitchen, "キッチン", absolute, keys)], [], [M(Tag.Kitchen, "料理")]));
        Assert.Equal(shown ? 1 : 0, rig.Memories.categories.Count);
    }

    /// <summary>
    /// Holding 90130 as a function is not enough, because the category lists it as an effect.
    /// </summary>
    public static TheoryData<bool, bool, bool> VoiceCases => new()
    {
        // 90130 held as an effect, as a function -> shown
        { false, false, false },
        { false, true, false },
        { true, false, true },
    };

    [Theory, MemberData(nameof(VoiceCases))]
    public void The_voice_training_category_passes_every_key_but_its_own_which_goes_by_its_kind(bool effect, bool function, bool shown)
    {
        // 12345 is never unlocked, yet the category shows once 90130 is held as an effect, so the
        // foreign key does not count. The memory table is empty, which shows that a category needs
        // no memories to appear.
        using var rig = new TabsRig(s =>
        {
            if (effect) s.ProductData.AddItemUnlockKey(Kind.Effect, 90130);
            if (function) s.ProductData.AddItemUnlockKey(Kind.Function, 90130);
        }, memories: Table([T(Tag.VoiceTraining, "ボイス", true, [12345, 90130], [Kind.Function, Kind.Effect])], [], []));
        Assert.Equal(shown ? 1 : 0, rig.Memories.categories.Count);
    }

    [Fact]
    public void Memories_are_listed_by_the_hiding_keys_chosen_by_the_others_and_indented_by_their_level()
    {
        // The name contains markup, so the category title and the memory label below must both
        // wrap it in noparse.
        using var rig = new TabsRig(s => s.UserData.Name = "<b>ク</b>", memories: Story());
        var story = Category(rig, Tag.DefaultStory);
        // Label text 0 carries the category name. The first memory's title loses its line break in
        // the list.
        Assert.Equal("<noparse><b>ク</b></noparse>とのお話", story.labelTexts[0]!.Value);
        // "ないしょ" needs 30030, which hides it; "二日目" needs 60010, which only disables it
        Assert.Equal(["はじめまして", "二日目"], story.itemList.Select(Label));
        Assert.Equal([true, false], story.itemList.Select(i => i.button!.Interactable));
        Assert.All(story.itemList, i => Assert.Equal(ReminiscenceItem.SecondLayer, i.Indent));
        // Indent is the intended value and OffsetMin.X the applied one; both are compared so that
        // a layout step overwriting the offset would be noticed.
        Assert.All(story.itemList, i => Assert.Equal(ReminiscenceItem.SecondLayer, i.rectTransform!.OffsetMin.X));
        var anniversary = Category(rig, Tag.Anniversary);
        // the anniversary category has no memories of its own; its sub-categories are attached wherever they stand
        Assert.Empty(anniversary.itemList);
        // The table has a Diet row between the two anniversary rows. Attachment goes by main tag,
        // so the neighbours in the table do not matter, while table order still decides the order
        // on screen.
        Assert.Equal(["ふつう", "いちず"], anniversary.subCategoryList.Select(s => s.labelTexts[0]!.Value));
        Assert.All(anniversary.subCategoryList.SelectMany(s => s.itemList), i => Assert.Equal(ReminiscenceItem.ThirdLayer, i.Indent));
        Assert.All(anniversary.subCategoryList.SelectMany(s => s.itemList), i => Assert.Equal(ReminiscenceItem.ThirdLayer, i.rectTransform!.OffsetMin.X));
        Assert.Equal(["<noparse><b>ク</b></noparse>とふたり"], anniversary.subCategoryList[1].itemList.Select(Label));
        // a plain category keeps its own memories beside a sub-category
        var diet = Category(rig, Tag.Diet);
        Assert.Equal(["はじめての計量"], diet.itemList.Select(Label));
        Assert.Equal(["目標達成"], diet.subCategoryList.Single().itemList.Select(Label));
        // the additional story's mark, but not on the last one of a line
        var first = anniversary.subCategoryList[0].itemList;
        // Both rows are additional stories, and the second is the last of its line, so the mark
        // appears on the first alone. An ordinary memory has none.
        Assert.Equal([true, false], first.Select(i => i.icon!.ActiveSelf));
        Assert.False(story.itemList[0].icon!.ActiveSelf);
        // rows follow one another under one content: category, its sub-categories with theirs, its own
        var order = rig.Memories.contentParent!.Children.Select(c => c.GameObject.GetComponent<ReminiscenceItem>() is { } i ? Label(i)
            : c.GameObject.GetComponent<ReminiscenceSubCategoryItem>() is { } s ? "[" + s.labelTexts[0]!.Value + "]" : "#" + c.GameObject.GetComponent<ReminiscenceCategoryItem>()!.labelTexts[0]!.Value).ToArray();
        // Under Diet the sub-category and its memory come before the category's own memory,
        // although the table lists that one first. The row tagged with Anniversary itself appears
        // nowhere.
        Assert.Equal(["#<noparse><b>ク</b></noparse>とのお話", "はじめまして", "二日目", "#記念日", "[ふつう]", "約束", "決意の朝", "[いちず]", "<noparse><b>ク</b></noparse>とふたり",
            "#ダイエット", "[ダイエットの続き]", "目標達成", "はじめての計量"], order);
    }

    [Theory]
    [InlineData(Tag.VoiceTraining0, true)]
    [InlineData(Tag.VoiceTraining5, true)]
    [InlineData(Tag.VoiceTraining6, true)]
    [InlineData(Tag.VoiceTraining8, true)]
    [InlineData(Tag.VoiceTraining, false)]
    [InlineData(Tag.DefaultStory, false)]
    public void The_voice_trainings_own_key_is_an_effect_for_its_lessons(Tag tag, bool effect)
    {
        // The same key changes kind with the tag: the numbered lessons look for an effect, while
        // the voice training category itself and other tags look for a function. 60010 is a
        // function under each tag tried.
        Assert.Equal(effect ? Kind.Effect : Kind.Function, ReminiscenceItem.KindOf(90130, tag));
        Assert.Equal(Kind.Function, ReminiscenceItem.KindOf(60010, tag));
        var row = M(tag, "修了", 90130);
        var products = new Kuon.Data.Records.ProductData();
        // The key is held as an effect only, so CanChoose succeeds exactly for the tags whose kind
        // is Effect.
        products.AddItemUnlockKey(Kind.Effect, 90130);
        Assert.Equal(effect, ReminiscenceItem.CanChoose(row, products));
    }

    [Fact]
    public void Closing_a_category_folds_its_sub_categories_so_reopening_shows_them_shut()
    {
        using var rig = new TabsRig(memories: Story());
        var anniversary = Category(rig, Tag.Anniversary);
        var sub = anniversary.subCategoryList[0];
        Assert.False(sub.GameObject.ActiveSelf);
        // Opening the category reveals its sub-category rows, but their memories stay hidden until
        // the sub-category is opened too.
        rig.Tap(anniversary.toggle!.GameObject);
        Assert.True(sub.GameObject.ActiveSelf);
        Assert.All(sub.itemList, i => Assert.False(i.GameObject.ActiveSelf));
        rig.Tap(sub.toggle!.GameObject);
        Assert.All(sub.itemList, i => Assert.True(i.GameObject.ActiveSelf));
        // The static list follows the toggle at once. It is indexed by the tag's number, here that
        // of Anniversary0.
        Assert.True(ReminiscenceList.toggleState[(int)Tag.Anniversary0]);
        Assert.Equal(ReminiscenceSubCategoryItem.OpenMark, sub.marker!.Value);
        rig.Tap(anniversary.toggle.GameObject);
        Assert.False(sub.GameObject.ActiveSelf);
        // Closing the outer category also clears the remembered state of the inner fold, not just
        // its visibility; otherwise reopening would bring the memories back.
        Assert.False(ReminiscenceList.toggleState[(int)Tag.Anniversary0]);
        rig.Tap(anniversary.toggle.GameObject);
        Assert.True(sub.GameObject.ActiveSelf);
        Assert.False(sub.toggle.IsOn);
        Assert.All(sub.itemList, i => Assert.False(i.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_tag_beyond_the_known_ones_stays_folded()
    {
        // 20 and 25 lie past the fold list, whose length is fixed at Tag.Count. Using them as an
        // index without a check would throw.
        const Tag beyond = (Tag)20;
        using var rig = new TabsRig(memories: Table([T(beyond, "未来")], [S(beyond, (Tag)25, "その先")], [M(beyond, "まだ")]));
        var category = rig.Memories.categories.Single();
        Assert.Equal(ReminiscenceInfo.Tag.Count, ReminiscenceList.toggleState.Count);
        // The fold still opens on screen, but its state is not stored: the list keeps its length
        // and GetToggle answers false. Such a category is therefore shut again after a scene
        // change.
        rig.Tap(category.toggle!.GameObject);
        Assert.All(category.itemList, i => Assert.True(i.GameObject.ActiveSelf));
        Assert.Equal(ReminiscenceInfo.Tag.Count, ReminiscenceList.toggleState.Count);
        Assert.False(ReminiscenceList.GetToggle(20));
    }

    [Fact]
    public void Choosing_a_memory_asks_first_and_yes_replays_that_row_after_which_the_folds_and_scroll_are_as_left()
    {
        // Registers the script that the rows built by M name, so that the replay has something to
        // load. The finally block removes it again, since registered content is shared beyond this
        // test.
        TalkScriptRig.File(ReplayRig.File, ReplayRig.Script);
        try
        {
            // Fourteen memories make the opened list longer than the screen, without which there
            // would be no scroll position to restore.
            var rows = Enumerable.Range(0, 14).Select(i => M(Tag.DefaultStory, "思い出" + i)).ToArray();
            using var rig = new TabsRig(s => s.UserData.Name = "ユウ", memories: Table([T(Tag.DefaultStory, "お話"), T(Tag.Diet, "ダイエット")], [], [.. rows, M(Tag.Diet, "<name>と計量")]));
            var story = Category(rig, Tag.DefaultStory);
            rig.Tap(story.toggle!.GameObject);
            rig.App.Session.Step(3);
            rig.Memories.scrollRect!.VerticalNormalizedPosition = 0.25f;
            rig.App.Session.Step(3);
            // The static position follows the scroll view after a few frames, so it is up to date
            // whenever the player leaves the tab.
            Assert.Equal(0.25f, ReminiscenceList.scrollPos, 0.01f);
            var diet = Category(rig, Tag.Diet);
            // Diet stands below the fourteen open rows, so the list goes to the bottom before its
            // toggle is tapped. Opening it lengthens the content, hence the second move to the
            // bottom.
            rig.Memories.scrollRect.VerticalNormalizedPosition = 0;
            rig.App.Session.Step(3);
            rig.Tap(diet.toggle!.GameObject);
            rig.Memories.scrollRect.VerticalNormalizedPosition = 0;
            rig.App.Session.Step(3);
            var chosen = diet.itemList.Single();
            rig.Tap(chosen.button!.GameObject);
            var (text, buttons) = rig.App.Dialog();
            Assert.Equal("<noparse>ユウ</noparse>と計量\n\n回想を行ないますか？", text);
            Assert.Equal(["はい", "いいえ"], buttons);
            // no: the list stays
            rig.App.Answer(1);
            Assert.Equal(ReminiscenceScene.AlbumSceneName, rig.App.MainScene);
            // Read after the refused question, immediately before the replay starts, so this is
            // the position that must come back.
            float pos = ReminiscenceList.scrollPos;
            rig.Tap(chosen.button.GameObject);
            rig.App.Answer(0);
            Assert.True(rig.App.Session.StepUntil(() => SceneSystem.Instance!.MainScene is ReminiscenceScene { Enabled: true }, 600));
            // The scene must receive the same row object. Comparing titles or file names would not
            // prove it, as all rows here share one script.
            Assert.Same(chosen.param, ((ReminiscenceScene)SceneSystem.Instance!.MainScene!).param);
            // The back key ends the replay early. Being in the album scene is not sufficient
            // afterwards: the load system must also be back at NONE before items are looked up.
            rig.App.Back();
            Assert.True(rig.App.Session.StepUntil(() => rig.App.MainScene == ReminiscenceScene.AlbumSceneName && rig.App.Load.CurrentState == LoadSystem.State.NONE, 600));
            rig.App.Settle();
            // Category is called anew each time, because the items held in story and diet went
            // away with the former scene.
            Assert.True(Category(rig, Tag.DefaultStory).toggle!.IsOn);
            Assert.True(Category(rig, Tag.Diet).toggle!.IsOn);
            Assert.All(Category(rig, Tag.DefaultStory).itemList, i => Assert.True(i.GameObject.ActiveSelf));
            // The position is checked on the scroll view and in the static field: restoring the
            // view while the field was reset would lose it at the next visit.
            Assert.Equal(pos, rig.Memories.scrollRect!.VerticalNormalizedPosition, 0.02f);
            Assert.Equal(pos, ReminiscenceList.scrollPos, 0.02f);
            // the reset shuts every fold and goes to the top
            rig.Tap(Screens.AppHarness.Find(rig.Memories.GameObject, "ResetButton"));
            rig.App.Session.Step(3);
            Assert.Equal(1f, ReminiscenceList.scrollPos);
            Assert.All(ReminiscenceList.toggleState, Assert.False);
            Assert.All(rig.Memories.categories, c => Assert.False(c.toggle!.IsOn));
            Assert.All(Category(rig, Tag.DefaultStory).itemList, i => Assert.False(i.GameObject.ActiveSelf));
        }
        finally { Kuon.Engine.Content.Assets.Unregister(Kuon.Talk.TalkManager.TalkInfoPath + ReplayRig.File + ")"); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_voice_lesson_asks_for_the_microphone_before_the_question_and_a_refusal_shows_only_its_popup(bool granted)
    {
        // The VoiceTraining6 memory has no sub-category row here, so the only memory that can be
        // tapped is the one of VoiceTraining2.
        using var rig = new TabsRig(memories: Table([T(Tag.VoiceTraining, "ボイス")], [S(Tag.VoiceTraining, Tag.VoiceTraining2, "レッスン3")],
            [M(Tag.VoiceTraining2, "きいてみて"), M(Tag.VoiceTraining6, "修了")]));
        // The host's replies are scripted: the first gives the permission state, the second says
        // that no request is still running, so the lesson need not wait for the system's dialog.
        rig.App.Host.Answer("GetPermissionState", (int)(granted ? PermissionState.Granted : PermissionState.Denied));
        rig.App.Host.Answer("IsRequesetPermissionRunning", false);
        var category = rig.Memories.categories.Single();
        rig.Tap(category.toggle!.GameObject);
        rig.Tap(category.subCategoryList[0].toggle!.GameObject);
        rig.Tap(category.subCategoryList[0].itemList[0].button!.GameObject);
        // The permission is looked up over some frames, so the outcome is read after 20 of them
        // and not directly after the tap.
        rig.App.Session.Step(20);
        Assert.Equal(granted, rig.App.DialogShowing);
        var popups = rig.App.Host.CallsTo("PopupMessage").Select(c => (string?)c.Args[0]).ToArray();
        // Exactly one of the two appears: the question when the permission is granted, or a popup
        // with the failure title when it is denied.
        Assert.Equal(granted ? [] : [Kuon.Talk.VoiceController.MicPermissionFailTitle], popups);
        // Take(1) turns this into "called at least once"; repeated queries of the state are
        // allowed.
        Assert.Single(rig.App.Host.CallsTo("GetPermissionState").Take(1));
    }
}
