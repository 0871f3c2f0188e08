/*
 * Exercises the memo page with its on-screen keyboard: opening, typing, pasting, closing, saving
 * and leaving. Tests reach the page by way of the graph, so that leaving it has a page to return
 * to, and compare the memo file on disk with the text on the page. The keyboard must be closed
 * before the save button can be tapped, which is why tests that save call Done first. Frames are
 * stepped after input so that the page picks up the keyboard's text.
 */
using System.Numerics;
using Kuon.Diet;
using Kuon.Engine.Platform;
using Kuon.Memo;
using Kuon.TestSupport;

namespace Kuon.Tests.Diet;

public class DietMemoTests
{
    public const string Day = "20240503";

    /// <summary>
    /// A stored memo has to be saved before the page opens, because the text is read once and
    /// handed to Open. Without a file, Read gives null and the page starts empty.
    /// </summary>
    private static DietRig OpenMemo(string? stored = null)
    {
        var r = new DietRig();
        if (stored != null) Assert.NotNull(DietMemoIOSystem.Instance.Save(Day, stored));
        r.Tap(r.Main, "GraphButton");
        r.Settle();
        r.Memo.Open(Day, DietMemoIOSystem.Instance.Read(Day) ?? "");
        r.Settle();
        Assert.True(r.Memo.GameObject.ActiveInHierarchy);
        return r;
    }

    private static Vector2 TextArea(DietRig r) => Fingers.Center(DietRig.Child(r.Memo, "TextArea"));

    private static void OpenKeyboard(DietRig r)
    {
        r.Tap(DietRig.Child(r.Memo, "TextArea"));
        r.Step(2);
        Assert.True(r.Memo.Keyboard is { Active: true }, "the keyboard did not open");
    }

    /// <summary>The keyboard's "done": it closes and the page's buttons can be reached again.</summary>
    private static void Done(DietRig r)
    {
        r.Tap(r.Memo.Keyboard!.DoneButton!.GameObject);
        r.Step(2);
        Assert.Null(r.Memo.Keyboard);
    }

    private static void Type(DietRig r, string text)
    {
        r.App.Session.Backend.Type(text);
        r.Step(2);
    }

    /// <summary>
    /// The keys go down together and are held for one frame before release, so that the frame sees
    /// them as pressed. A modifier needed for longer must be pressed by the caller around this
    /// call.
    /// </summary>
    private static void Keys(DietRig r, params Key[] keys)
    {
        foreach (var k in keys) r.App.Session.Backend.KeyPress(k);
        r.Step();
        foreach (var k in keys) r.App.Session.Backend.KeyRelease(k);
        r.Step(2);
    }

    [Fact]
    public void Typing_on_the_keyboard_shows_in_the_memo_and_a_long_paste_is_cut_to_500()
    {
        using var r = OpenMemo();
        Assert.True(r.Memo.placeHolder!.ActiveSelf);
        OpenKeyboard(r);
        Type(r, "きょうはあるいた");
        Keys(r, Key.Enter);
        Type(r, "2キロ");
        Assert.Equal("きょうはあるいた\n2キロ", r.Memo.Text);
        Assert.False(r.Memo.placeHolder.ActiveSelf);
        Keys(r, Key.Backspace);
        Assert.Equal("きょうはあるいた\n2キ", r.Memo.Text);
        // Backspace edits the text and must not be taken for the back key, which would leave the
        // page.
        Assert.True(r.Memo.GameObject.ActiveInHierarchy);

        r.App.Session.Backend.SetClipboardText(new string('あ', 600));
        r.App.Session.Backend.KeyPress(Key.LeftControl);
        Keys(r, Key.V);
        r.App.Session.Backend.KeyRelease(Key.LeftControl);
        r.Step(2);
        // The 11 characters already typed stay, so 489 of the 600 pasted ones fit. Page and
        // keyboard must both stop at the limit, or the two texts would drift apart.
        Assert.Equal(DietMemoPage.MaxLength, r.Memo.Text.Length);
        Assert.Equal(DietMemoPage.MaxLength, r.Memo.Keyboard!.Text.Length);
        Assert.StartsWith("きょうはあるいた\n2キあ", r.Memo.Text);
    }

    /// <summary>
    /// The first back key is used up by the keyboard and keeps what was typed. The second reaches
    /// the page, which asks because the text differs from the stored memo; answering yes leaves
    /// without writing, so the file still holds the old text.
    /// </summary>
    [Fact]
    public void Escape_closes_the_keyboard_and_goes_no_further()
    {
        using var r = OpenMemo("まえのメモ");
        OpenKeyboard(r);
        Type(r, "。");
        r.Back();
        r.Step(3);
        Assert.Null(r.Memo.Keyboard);
        Assert.False(r.DialogShowing);
        Assert.True(r.Memo.GameObject.ActiveInHierarchy);
        Assert.Equal("まえのメモ。", r.Memo.Text);
        // the next back key is the page's: the text changed, so it asks
        r.Back();
        var (texts, buttons) = r.Dialog();
        Assert.Equal(["設定が変更されています<br>保存せずに画面を移動しますか？"], texts);
        Assert.Equal(["はい", "いいえ"], buttons);
        r.Answer(0);
        r.Settle();
        Assert.True(r.Graph.GameObject.ActiveInHierarchy);
        Assert.Equal("まえのメモ", DietMemoIOSystem.Instance.Read(Day));
    }

    /// <summary>
    /// The limit is strict: a release 29 units from the press still counts as a tap, and one at
    /// exactly 30 counts as a drag.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(29, true)]
    [InlineData(30, false)]
    [InlineData(120, false)]
    public void Only_a_release_near_its_press_opens_the_keyboard(float moved, bool opens)
    {
        using var r = OpenMemo();
        var at = TextArea(r);
        Fingers.Press(r.App.Session, at);
        Fingers.MoveTo(r.App.Session, at, at + new Vector2(0, moved), 3);
        Fingers.Release(r.App.Session, at + new Vector2(0, moved));
        r.Step(2);
        Assert.Equal(opens, r.Memo.Keyboard != null);
    }

    /// <summary>
    /// Starting from a stored memo makes the deletion visible. Three spaces count as text and are
    /// written untrimmed; a memo of length zero removes the file.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", true)]
    [InlineData("はしった", true)]
    public void Saving_stores_the_text_as_typed_and_an_empty_memo_deletes_the_day(string typed, bool file)
    {
        using var r = OpenMemo("まえのメモ");
        OpenKeyboard(r);
        r.Memo.Keyboard!.Text = typed;
        r.Step(2);
        Done(r);
        r.Tap(r.Memo, "SaveButton");
        r.Settle();
        Assert.Equal(file, File.Exists(Path.Combine(r.DietFolder, Day)));
        if (file) Assert.Equal(typed, File.ReadAllText(Path.Combine(r.DietFolder, Day)));
        Assert.True(r.Graph.GameObject.ActiveInHierarchy);
        Assert.False(r.Memo.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Back_without_changes_returns_to_the_graph_at_once()
    {
        using var r = OpenMemo();
        r.Back();
        r.Settle();
        Assert.False(r.DialogShowing);
        Assert.True(r.Graph.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_memo_that_cannot_be_written_says_so_and_keeps_the_page_and_the_text()
    {
        // Opened without a stored memo, because the next step writes a plain file at the folder's
        // path and would throw if a directory already stood there.
        using var r = OpenMemo();
        // a file where the folder should be: nothing can be written under it
        File.WriteAllText(r.DietFolder, "");
        OpenKeyboard(r);
        Type(r, "のこしたい");
        Done(r);
        r.Tap(r.Memo, "SaveButton");
        var (texts, buttons) = r.Dialog();
        Assert.Equal(["保存できませんでした"], texts);
        Assert.Equal(["はい"], buttons);
        r.Answer(0);
        Assert.True(r.Memo.GameObject.ActiveInHierarchy);
        Assert.Equal("のこしたい", r.Memo.Text);
        // The text still counts as changed after the failed save, so leaving the page would ask
        // first and the memo is not lost silently.
        Assert.True(r.Memo.CheckChange());
    }
}
