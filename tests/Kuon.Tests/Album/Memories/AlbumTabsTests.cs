/*
 * Runs the letters and memories tabs inside the real album scene with the game's own tables, where
 * LetterListTests and ReminiscenceListTests use small made-up ones. Rig clears the static fold and
 * scroll state and registers the album and the replay scene, so that a test can leave for a replay
 * and return. The tests cover the level that opens the tabs, the colour of the letters tab while
 * something is unread, and the state restored after a replay.
 */
using Kuon.Album;
using Kuon.Album.Letters;
using Kuon.Album.Memories;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Tests.Screens;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Tests.Album.Memories;

/// <summary>The letters and memories tabs in the album itself, with the pack's tables and scripts.</summary>
public sealed class AlbumTabsTests
{
    private static AlbumRig Rig(int relation, Action<Kuon.Data.Records.SaveData>? setup = null)
    {
        // Scroll position and folds are static and outlive a scene, which lets them survive a
        // replay but would also carry them from one test into the next.
        ReminiscenceList.scrollPos = 1;
        ReminiscenceList.toggleState.Clear();
        return new AlbumRig(relation: relation, setup: setup, register: () =>
        {
            AlbumSceneBuilder.Register();
            ReminiscenceSceneBuilder.Register();
        });
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void The_memories_and_letters_open_from_relation_level_eleven(int relation, bool open)
    {
        using var rig = Rig(relation);
        Assert.Equal(open ? AlbumTab.ReminiscenceLabel : AlbumTab.LockedLabel, rig.Tabs.reminiscenceTabText!.Value);
        Assert.Equal(open ? AlbumTab.LetterLabel : AlbumTab.LockedLabel, rig.Tabs.letterTabText!.Value);
        Assert.Equal(open, rig.Tabs.reminiscenceTab!.Interactable);
        Assert.Equal(open, rig.Tabs.letterTab!.Interactable);
    }

    [Fact]
    public void An_unread_letter_marks_the_letters_tab_until_the_last_one_is_read_and_closed()
    {
        using var rig = Rig(11);
        Assert.Equal(ColorTag.New_main, rig.Tabs.letterTabSkinColor!.ColorTag);
        rig.Tap(rig.Tabs.letterTab!.GameObject);
        rig.Settle();
        var row = EngineObject.FindObjectsOfType<LetterItem>().First(i => i.HasNew);
        // At level 11 without extra keys a single letter is new, so reading this one is enough to
        // clear the tab.
        Assert.Single(EngineObject.FindObjectsOfType<LetterItem>(), i => i.HasNew);
        rig.Tap(row.GameObject);
        rig.Session.StepSeconds(0.4f);
        var reading = EngineObject.FindObjectOfType<LetterUI>()!;
        Assert.True(reading.isOpen);
        // The scene reports itself as not open while the page covers it, so the back key below
        // closes the page and stays in the album.
        Assert.False(rig.Scene.IsOpen);
        // still marked while the page is open: the tab recolours when it closes
        Assert.Equal(ColorTag.New_main, rig.Tabs.letterTabSkinColor.ColorTag);
        rig.Back();
        rig.Session.StepSeconds(0.4f);
        Assert.False(reading.isOpen);
        Assert.True(rig.Scene.IsOpen);
        Assert.Equal(ColorTag.Yes_main, rig.Tabs.letterTabSkinColor.ColorTag);
        // the back key that closed the page did not leave the album
        Assert.Equal(AlbumScene.SceneName, rig.MainScene);
    }

    [Fact]
    public void A_replayed_memory_comes_back_to_the_memories_tab_with_its_folds()
    {
        // With manual text off the replay advances by itself, so the test can wait for its end
        // without tapping.
        using var rig = Rig(11, s => s.OptionData.TextManual = false);
        rig.Tap(rig.Tabs.reminiscenceTab!.GameObject);
        rig.Settle();
        var list = EngineObject.FindObjectOfType<ReminiscenceList>()!;
        var story = list.categories.First();
        rig.Tap(story.toggle!.GameObject);
        rig.Settle();
        var memory = story.itemList.First(i => i.param!.no == 0);
        rig.Tap(memory.button!.GameObject);
        var (text, buttons) = rig.Dialog();
        Assert.EndsWith("\n\n回想を行ないますか？", text);
        rig.Answer(0);
        Assert.True(rig.Session.StepUntil(() => SceneSystem.Instance!.MainScene is ReminiscenceScene { Enabled: true }, 900));
        Assert.Same(memory.param, ((ReminiscenceScene)SceneSystem.Instance!.MainScene!).param);
        // The limit is 3600 frames, because the whole script has to play through before the album
        // returns.
        Assert.True(rig.Session.StepUntil(() => rig.MainScene == AlbumScene.SceneName, 60 * 60), "the replay did not end");
        rig.StepUntilIdle();
        rig.Settle();
        Assert.True(rig.Tabs.reminiscenceTab!.IsOn);
        // The list is searched for again, since the earlier variable belongs to the album scene
        // that was left.
        Assert.True(EngineObject.FindObjectOfType<ReminiscenceList>()!.categories.First().toggle!.IsOn);
    }
}
