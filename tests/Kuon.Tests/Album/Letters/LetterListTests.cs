/*
 * Checks which letters the album lists for a player, which rows are locked, and how reading a
 * letter is remembered. Table builds a small master table of titles and bodies, TabsRig puts it on
 * screen with a chosen save, level and set of keys, and the tests compare labels, the reading page
 * and the saved read marks. Titles, bodies and marks belong together by their position after the
 * personality filter, so row order matters throughout. The home menu's album mark is read from the
 * same save and has to agree with the list's own HasNew.
 */
using Kuon.Album.Letters;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Home.Interface;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Tests.Album.Letters;

public sealed class LetterListTests
{
    /// <summary>Titles and bodies: two for everyone, one for personalities 0 to 2, one for 4, one with a damaged list.</summary>
    private static LetterInfo Table(bool bodies = true) => new()
    {
        LetterTitleSheet = new LetterInfo.LetterTitle
        {
            Param =
            [
                new() { LetterTag = LetterInfo.Tag.ID.Level11, needLevel = 11, LetterID = 50010, PersonalID = "", Content = "<name>へ\nありがとう" },
                new() { LetterTag = LetterInfo.Tag.ID.ForYou, needLevel = 11, LetterID = 50020, PersonalID = "", Content = "<fname>さんへ" },
                new() { LetterTag = LetterInfo.Tag.ID.Developer01, needLevel = 11, LetterID = 50030, PersonalID = "0,1,2", Content = "開発手記" },
                new() { LetterTag = LetterInfo.Tag.ID.Developer02, needLevel = 11, LetterID = 50040, PersonalID = "4", Content = "おねえさんより" },
                new() { LetterTag = LetterInfo.Tag.ID.DearUserServant, needLevel = 11, LetterID = 50080, PersonalID = " 1, 2 ,x", Content = "けなげ" },
            ],
        },
        AlbumLetterSheet = new LetterInfo.AlbumLetter
        {
            Param = bodies
                ? [
                    new() { ID = LetterInfo.Tag.ID.Level11, PersonalID = "", Content = "本文<name>\r\n二行目" },
                    new() { ID = LetterInfo.Tag.ID.ForYou, PersonalID = "", Content = "ふたつめ" },
                    new() { ID = LetterInfo.Tag.ID.Developer01, PersonalID = "0,1,2", Content = "手記" },
                    new() { ID = LetterInfo.Tag.ID.Developer02, PersonalID = "4", Content = "おねえさん" },
                    new() { ID = LetterInfo.Tag.ID.DearUserServant, PersonalID = "1, 2", Content = "けなげの本文" },
                ]
                : [new() { ID = LetterInfo.Tag.ID.Level11, PersonalID = "", Content = "ひとつだけ" }],
        },
    };

    private const string Locked = LetterItem.LockedLabel;

    /// <summary>
    /// With both names empty, the name tags leave an empty noparse pair. The label also drops the
    /// line break that the title holds.
    /// </summary>
    private const string First = "<noparse></noparse>へありがとう", Second = "<noparse></noparse>さんへ";

    /// <summary>
    /// Personality 2 matches "0,1,2" and also " 1, 2 ,x", whose spaces are ignored and whose x is
    /// skipped. 7 is named nowhere and gets just the two rows for everyone.
    /// </summary>
    public static TheoryData<int, string[]> PersonalityCases => new()
    {
        { 0, [First, Second, "開発手記"] },
        { 4, [First, Second, "おねえさんより"] },
        { 2, [First, Second, "開発手記", "けなげ"] },
        { 7, [First, Second] },
    };

    [Theory, MemberData(nameof(PersonalityCases))]
    public void A_personality_sees_the_rows_for_everyone_and_those_naming_it(int personality, string[] titles)
    {
        // Key 50010 is not handed over: the first letter opens by level, so its title shows here
        // without a key.
        using var rig = new TabsRig(s => { s.CharacterData.Personality = personality; s.UserData.Name = ""; s.UserData.FamilyName = ""; },
            keys: [50020, 50030, 50040, 50080], letters: Table());
        Assert.Equal(titles, rig.LetterLabels);
        // a bad entry of a personality list is skipped and said
        Assert.True(rig.App.Log.Any("\"x\" that is no number"));
    }

    /// <summary>
    /// In the last case key 50010 does not open the first letter at level 10, while 50020 opens the
    /// second although its needLevel is 11. The level decides for the first row, the key alone for
    /// the others.
    /// </summary>
    public static TheoryData<int, int[], string[]> LockCases => new()
    {
        // relation level, keys held -> labels (personality 0)
        { 10, [], [Locked, Locked, Locked] },
        { 11, [], ["<noparse>ク</noparse>へありがとう", Locked, Locked] },
        { 11, [50030], ["<noparse>ク</noparse>へありがとう", Locked, "開発手記"] },
        { 10, [50010, 50020], [Locked, "<noparse>山田</noparse>さんへ", Locked] },
    };

    [Theory, MemberData(nameof(LockCases))]
    public void The_first_letter_opens_with_the_level_and_every_other_with_its_key(int level, int[] keys, string[] labels)
    {
        using var rig = new TabsRig(s => { s.UserData.Name = "ク"; s.UserData.FamilyName = "山田"; }, keys: keys, letters: Table(), level: level);
        Assert.Equal(labels, rig.LetterLabels);
        for (int i = 0; i < labels.Length; i++)
        {
            // Items stand in the order of the labels, so one index serves both, and the expected
            // label tells whether the row is locked.
            var item = rig.Letters.items[i];
            bool locked = labels[i] == Locked;
            Assert.Equal(!locked, item.button!.Interactable);
            Assert.Equal(locked ? ColorTag.Deactive_sub : ColorTag.Window_main, item.bg!.ColorTag);
            Assert.Equal(locked ? ColorTag.Deactive_main : ColorTag.Text_main, item.labelColor!.ColorTag);
            // a locked row never shows new; an open one is new until read
            Assert.Equal(!locked, item.newNotification!.ActiveSelf);
        }
    }

    [Fact]
    public void A_name_with_markup_shows_as_typed_in_the_label_the_title_and_the_body()
    {
        // Typed tags must stay inside noparse, or they would style the text instead of showing.
        // The label loses the line break, titleText keeps it for the page, and the body's carriage
        // return is removed.
        using var rig = new TabsRig(s => s.UserData.Name = "<b>ク</b>", letters: Table());
        var row = rig.Letters.items[0];
        Assert.Equal("<noparse><b>ク</b></noparse>へありがとう", row.nameText!.Value);
        Assert.Equal("<noparse><b>ク</b></noparse>へ\nありがとう", row.titleText);
        rig.Tap(row.GameObject);
        Assert.Equal("<noparse><b>ク</b></noparse>へ\nありがとう", rig.Reading.titleText!.Value);
        Assert.Equal("本文<noparse><b>ク</b></noparse>\n二行目", rig.Reading.letterBodyText!.Value);
    }

    [Fact]
    public void Reading_a_letter_marks_it_saved_slides_the_page_in_and_out_and_the_list_has_nothing_new()
    {
        // Row 0 is already read; the two keys open rows 1 and 2, which start as new.
        using var rig = new TabsRig(s => s.LetterOpenedFlagList = [true], keys: [50020, 50030], letters: Table());
        // one saved mark and three open rows: the marks grow to three, saved
        Assert.Equal([true, false, false], rig.Save.LetterOpenedFlagList);
        rig.AssertSavedMarks(true, false, false);
        Assert.True(rig.Letters.HasNew);
        Assert.True(Menu.IsNewAlbum());
        var page = rig.Reading.page!;
        // A closed page is parked one page width to the right, and sliding in brings its X to 0.
        Assert.Equal(rig.Reading.Width, page.AnchoredPosition.X);
        rig.Tap(rig.Letters.items[2].GameObject);
        Assert.True(rig.Reading.isOpen);
        Assert.Equal("手記", rig.Reading.letterBodyText!.Value);
        // The mark is in the save before the slide's 0.3 seconds are stepped, so it does not
        // depend on the page being closed again.
        rig.AssertSavedMarks(true, false, true);
        Assert.False(rig.Letters.items[2].newNotification!.ActiveSelf);
        rig.App.Session.StepSeconds(0.3f);
        Assert.Equal(0, page.AnchoredPosition.X, 0.5f);
        // the back key closes the page when its close button is on top
        rig.App.Back();
        rig.App.Session.StepSeconds(0.3f);
        Assert.False(rig.Reading.isOpen);
        Assert.Equal(rig.Reading.Width, page.AnchoredPosition.X, 0.5f);
        // Row 1 is the last unread letter. Reading it clears the mark of the list and of the home
        // menu together.
        rig.Tap(rig.Letters.items[1].GameObject);
        rig.Tap(AppHarnessFind(rig, "Close"));
        Assert.False(rig.Letters.HasNew);
        Assert.False(Menu.IsNewAlbum());
        rig.AssertSavedMarks(true, true, true);
    }

    /// <summary>
    /// Searches below the reading page, so a Close button elsewhere on screen is not picked by
    /// mistake.
    /// </summary>
    private static GameObject AppHarnessFind(TabsRig rig, string name) => Screens.AppHarness.Find(rig.Reading.GameObject, name);

    [Fact]
    public void The_reading_page_tells_the_album_when_it_opens_and_closes()
    {
        using var rig = new TabsRig(letters: Table());
        var seen = new List<string>();
        // Assigning replaces handlers set before. The recorded order is the rule: the album hears
        // false after the slide in has been announced, and true as the very last call, after the
        // slide out.
        rig.Reading.slideIn = () => seen.Add("in");
        rig.Reading.slideOut = () => seen.Add("out");
        rig.Reading.closed = () => seen.Add("closed");
        rig.Reading.albumOpen = open => seen.Add("album " + open);
        rig.Tap(rig.Letters.items[0].GameObject);
        rig.Reading.Close();
        rig.App.Session.Step(2);
        Assert.Equal(["in", "album False", "closed", "out", "album True"], seen);
    }

    /// <summary>
    /// Without keys the first letter is the one open row, so a missing or empty list grows to a
    /// single false.
    /// </summary>
    public static TheoryData<string, bool[]?, bool[]> FlagCases => new()
    {
        // an old save without marks: made, lengthened, saved
        { "missing", null, [false] },
        { "empty", [], [false] },
        // more marks than rows are kept as they are
        { "longer", [true, false, true, true, false], [true, false, true, true, false] },
    };

    [Theory, MemberData(nameof(FlagCases))]
    public void Damaged_or_short_read_marks_are_mended_and_longer_ones_kept(string name, bool[]? stored, bool[] after)
    {
        // The name serves to tell the cases apart in the test output; the discard counts as its
        // use.
        _ = name;
        // The spread builds a new list, so marks added during setup do not change the case's own
        // array.
        using var rig = new TabsRig(s => s.LetterOpenedFlagList = stored == null ? null! : [.. stored], letters: Table());
        Assert.Equal(after, rig.Save.LetterOpenedFlagList);
        // marks that had to grow are saved at once
        if ((stored?.Length ?? 0) < after.Length) rig.AssertSavedMarks(after);
        Assert.Equal(!after[0], rig.Letters.items[0].HasNew);
    }

    [Fact]
    public void A_title_without_its_body_shows_the_title_and_an_empty_page()
    {
        // Key 50020 opens row 1, but the body sheet has a single entry. Bodies are taken by
        // position, so place 1 is past the end: the page opens with an empty body and the log says
        // so.
        using var rig = new TabsRig(keys: [50020], letters: Table(bodies: false));
        rig.Tap(rig.Letters.items[1].GameObject);
        Assert.True(rig.Reading.isOpen);
        Assert.Equal("<noparse></noparse>さんへ", rig.Reading.titleText!.Value);
        Assert.Equal("", rig.Reading.letterBodyText!.Value);
        Assert.True(rig.App.Log.Any("no letter body at place 1"));
    }

    [Fact]
    public void The_letter_keys_are_the_ten_and_only_those()
    {
        // Order counts in both comparisons: 50020 stands before 50010. The rejected numbers
        // include near misses such as 50011 and 50110, and a valid key with its sign turned.
        int[] ten = [50020, 50010, 50030, 50040, 50050, 50060, 50070, 50080, 50090, 50100];
        Assert.Equal(ten, LetterItem.LetterIds);
        Assert.Equal(ten, Menu.LetterIds);
        Assert.All(ten, id => Assert.True(LetterItem.LetterCheck(id)));
        Assert.All(new[] { 0, 50000, 50011, 50110, 60010, 70010, 90130, -50010 }, id => Assert.False(LetterItem.LetterCheck(id)));
    }

    [Theory]
    [InlineData(10, new int[0], false)]
    [InlineData(11, new int[0], true)]
    [InlineData(11, new[] { 50030 }, true)]
    public void The_home_menus_album_mark_follows_the_lists_rule(int level, int[] keys, bool expected)
    {
        using var rig = new TabsRig(keys: keys, letters: Table(), level: level);
        Assert.Equal(expected, Menu.IsNewAlbum());
        Assert.Equal(rig.Letters.HasNew, Menu.IsNewAlbum());
        // With the first letter marked as read, the album stays marked just in the case where key
        // 50030 opened a further, unread row. Both cases without keys give false.
        rig.Save.LetterOpenedFlagList[0] = true;
        // a later letter of another personality, unlocked, does not mark the album
        Assert.Equal(keys.Length > 0, Menu.IsNewAlbum());
    }
}
