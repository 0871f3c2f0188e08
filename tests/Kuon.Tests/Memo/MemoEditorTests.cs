/*
 * Drives the memo editor the way a user would, through a headless app whose clock starts at Now.
 * Most tests start from NewMemo, which goes from the list through Add to an open, empty editor;
 * those that need stored memos build MemoApp with files and open a row instead. Taps, typed text
 * and picker changes take effect as frames run, so tests step or settle the session before they
 * read the editor, the dialog or the files. The app owns its session and folder, so each test
 * holds it in a using declaration.
 */
using System.Numerics;
using Kuon.Engine.Platform;
using Kuon.Frame.Keyboard;
using Kuon.Memo;
using Kuon.TestSupport;
using Kuon.Tests.Screens;

namespace Kuon.Tests.Memo;

public sealed class MemoEditorTests
{
    private static readonly DateTime Now = new(2024, 5, 3, 9, 0, 0);
    private static readonly Guid A = Guid.Parse("aaaaaaaa-0000-0000-0000-000000000001");

    /// <summary>
    /// Asserts that the editor opened, so a broken route from the list fails here and not later in
    /// a test as a confusing null or wrong text. The caller owns the returned app and must dispose
    /// it.
    /// </summary>
    private static MemoApp NewMemo(int width = 720, int height = 1280, params (string, string)[] files)
    {
        var app = new MemoApp(Now, files: files, width: width, height: height);
        app.Open();
        app.Tap(app.List, "Add");
        app.Settle();
        Assert.True(app.Editor.IsOpen);
        return app;
    }

    /// <summary>
    /// The threshold is in canvas units, not pixels, so it must hold at both screen sizes. A drag
    /// of exactly 30 already counts as a scroll, and 29 still counts as a tap.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 29, true)]
    [InlineData(720, 1280, 30, false)]
    [InlineData(540, 960, 29, true)]
    [InlineData(540, 960, 30, false)]
    [InlineData(540, 960, 120, false)]
    public void Only_a_release_nearer_than_30_canvas_units_opens_the_keyboard(int width, int height, float units, bool opens)
    {
        using var app = NewMemo(width, height);
        // The canvas is 720 units wide whatever the screen. At 540 pixels the scale is 0.75, so 29
        // units become 21.75 pixels and 30 become 22.5. Both sizes have the same aspect ratio, so
        // the width alone gives the scale for this vertical move.
        float scale = width / 720f;
        var at = Fingers.Center(AppHarness.Find(app.Editor.GameObject, "TextArea"));
        var to = at + new Vector2(0, units * scale);
        Fingers.Press(app.Session, at);
        Fingers.MoveTo(app.Session, at, to, 3);
        Fingers.Release(app.Session, to);
        app.Session.Step(2);
        Assert.Equal(opens, app.Editor.Keyboard != null);
    }

    /// <summary>
    /// Follows one text through typing, pasting and Done. The limit has to hold in the keyboard and
    /// in the memo alike, since the memo mirrors the keyboard while it is open.
    /// </summary>
    [Fact]
    public void Typing_shows_in_the_memo_a_long_paste_keeps_a_thousand_and_done_turns_yen_signs_full_width()
    {
        using var app = NewMemo();
        Assert.True(app.Editor.placeHolderText!.ActiveSelf);
        app.OpenKeyboard();
        app.Session.Backend.Type("¥100");
        app.Session.Step(2);
        app.Keys(Key.Enter);
        Assert.Equal("¥100\n", app.Editor.Text);
        Assert.False(app.Editor.placeHolderText.ActiveSelf);
        // The text is already 5 units long ("¥100" and a newline), so of the 1200 pasted
        // characters 995 fit before the limit of 1000.
        app.Session.Backend.SetClipboardText(new string('あ', 1200));
        // Control is pressed and released around the V by hand, so that the key counts as held
        // while V is handled and the pair is read as a paste.
        app.Session.Backend.KeyPress(Key.LeftControl);
        app.Keys(Key.V);
        app.Session.Backend.KeyRelease(Key.LeftControl);
        app.Session.Step(2);
        Assert.Equal(MemoEditUI.MaxLength, app.Editor.Text.Length);
        Assert.Equal(MemoEditUI.MaxLength, app.Editor.Keyboard!.Text.Length);
        app.Editor.Keyboard.Done();
        app.Session.Step(2);
        // The yen sign changes to its full-width form on Done, not while typing. One character
        // replaces one character, so the length stays at the limit.
        Assert.StartsWith("￥100\nあ", app.Editor.Text);
        Assert.Equal(MemoEditUI.MaxLength, app.Editor.Text.Length);
    }

    /// <summary>
    /// The apple is two UTF-16 units, a surrogate pair. After 998 characters it fills units 999 and
    /// 1000 and stays; after 999 it would straddle the limit, so the whole pair goes and 999 units
    /// remain. A plain "a" in the same spot fits.
    /// </summary>
    [Theory]
    [InlineData(998, "🍎", 1000)]
    [InlineData(999, "🍎", 999)]
    [InlineData(999, "a", 1000)]
    public void A_character_across_unit_1000_is_cut_whole(int before, string tail, int kept)
    {
        var text = new string('あ', before) + tail + "おわり";
        var cut = MemoEditUI.Cut(text, MemoEditUI.MaxLength);
        Assert.Equal(kept, cut.Length);
        // A high surrogate at the end would be half a character, left behind by a cut through the
        // pair.
        Assert.False(char.IsHighSurrogate(cut[^1]));
        using var app = NewMemo();
        // The same text entered through the keyboard must end up as Cut returns it, so both routes
        // share one rule.
        app.OpenKeyboard();
        app.KeyboardText(text);
        Assert.Equal(cut, app.Editor.Text);
    }

    /// <summary>
    /// A day beyond the end of the new month moves to its last day, and a day that exists there
    /// stays. For example, the 31st becomes the 29th in February 2024 and the 28th in February
    /// 2023, while the 10th is kept.
    /// </summary>
    [Theory]
    [InlineData(2024, 2, 31, 29, 29)]
    [InlineData(2023, 2, 31, 28, 28)]
    [InlineData(2024, 4, 31, 30, 30)]
    [InlineData(2024, 2, 10, 29, 10)]
    [InlineData(2099, 12, 31, 31, 31)]
    public void The_day_picker_holds_the_days_of_the_month_chosen(int year, int month, int dayBefore, int days, int dayAfter)
    {
        using var app = NewMemo();
        var e = app.Editor;
        // January has 31 days, so each dayBefore can be chosen before the real month is set. The
        // steps between let the day picker take its new count first.
        e.monthScroll!.CenterContent = 0;
        app.Session.Step(2);
        e.dayScroll!.CenterContent = dayBefore - 1;
        app.Session.Step(2);
        // Picker positions count from zero: year 2000, January and the 1st are each 0.
        e.yearScroll!.CenterContent = year - 2000;
        e.monthScroll.CenterContent = month - 1;
        app.Session.Step(3);
        Assert.Equal(days, e.dayScroll.MaxContentCount);
        Assert.Equal((year, month, dayAfter), e.PickedDate());
    }

    [Fact]
    public void The_wheel_over_the_month_picker_turns_it_and_the_days_follow()
    {
        using var app = NewMemo();
        var e = app.Editor;
        e.endDate!.SwitchOn();
        // Position 30 is the 31st, a day that a 30-day month lacks, so turning the month has to
        // move the day as well.
        e.dayScroll!.CenterContent = 30;
        app.Session.Step(2);
        // May 31st; one step back is April
        Fingers.Wheel(app.Session, Fingers.Center(e.monthScroll!.GameObject), 1);
        // Waits for the month to change and for the picker to come to rest. While moveY or flicPow
        // is not zero it is still turning, and the date read could be one it merely passes.
        Assert.True(app.Session.StepUntil(() => e.PickedDate().Month != 5 && e.monthScroll.moveY == 0 && e.monthScroll.flicPow == 0, 300));
        var (_, m, d) = e.PickedDate();
        // Expectations come from the month the picker stopped at. For April that is 30 days, and
        // the day is the smaller of 31 and 30.
        Assert.Equal(DateTime.DaysInMonth(2024, m), e.dayScroll.MaxContentCount);
        Assert.Equal(Math.Min(31, DateTime.DaysInMonth(2024, m)), d);
    }

    [Fact]
    public void An_empty_memo_is_refused_and_nothing_is_written()
    {
        using var app = NewMemo();
        app.Tap(app.Editor, "Save");
        app.Session.Step(2);
        Assert.Equal("メモが書かれていません\n", app.Dialog().Text);
        Assert.Equal(["OK"], app.Dialog().Buttons);
        app.Answer(0);
        Assert.True(app.Editor.IsOpen);
        Assert.Empty(app.Files());
    }

    [Fact]
    public void A_memo_that_cannot_be_written_says_so_and_keeps_the_editor_and_its_text()
    {
        using var app = NewMemo();
        // a folder where the store's temporary file goes: the memo cannot be written
        Directory.CreateDirectory(Path.Combine(app.Folder, MemoIOSystem.FileNameOf(app.Editor.MemoID) + Kuon.Data.Save.SaveFileIO.TempSuffix));
        app.OpenKeyboard();
        app.KeyboardText("のこしたい");
        app.Tap(app.Editor, "Save");
        app.Session.Step(2);
        Assert.Equal("メモの保存に失敗しました\n", app.Dialog().Text);
        Assert.Equal("ストレージに十分な空き領域がない\n可能性があります。", app.DialogContent());
        Assert.Equal(["OK"], app.Dialog().Buttons);
        app.Answer(0);
        Assert.True(app.Editor.IsOpen);
        Assert.Equal("のこしたい", app.Editor.Text);
        // Looks at the memo's final name, not the blocked temporary one: a failed save must not
        // leave a memo file that the list would later show.
        Assert.False(File.Exists(Path.Combine(app.Folder, MemoIOSystem.FileNameOf(app.Editor.MemoID))));
    }

    /// <summary>
    /// The stored memo was opened and not touched, so Back has nothing to lose. A new memo asks
    /// even when nothing was typed.
    /// </summary>
    [Fact]
    public void Back_from_an_unchanged_memo_closes_at_once_and_from_a_new_one_asks()
    {
        using var app = new MemoApp(Now, files: [MemoApp.File_("そのまま", 0, new DateTime(2024, 5, 8), Now.AddHours(-1), id: A)]);
        app.Open();
        app.Row(0, "そのまま").OnTap();
        app.Settle();
        app.Back();
        app.Settle();
        Assert.False(app.DialogShowing);
        Assert.False(app.Editor.IsOpen);
        Assert.True(app.List.IsOpen);

        app.Tap(app.List, "Add");
        app.Settle();
        app.Back();
        app.Session.Step(2);
        Assert.Equal("編集内容を破棄して\n前の画面に戻ります\n本当によろしいですか？", app.Dialog().Text);
        Assert.Equal(["はい", "いいえ"], app.Dialog().Buttons);
        app.Answer(1);
        Assert.True(app.Editor.IsOpen);
        app.Back();
        app.Answer(0);
        app.Settle();
        Assert.False(app.Editor.IsOpen);
        // The one file is the memo the test started with; the discarded new one was never written.
        Assert.Single(app.Files());
    }

    [Fact]
    public void A_changed_stored_memo_asks_before_going_back()
    {
        using var app = new MemoApp(Now, files: [MemoApp.File_("かえる", 0, new DateTime(2024, 5, 8), Now.AddHours(-1), id: A)]);
        app.Open();
        app.Row(0, "かえる").OnTap();
        app.Settle();
        // The text stays as it was; turning the end date off is enough to count as a change.
        app.Tap(app.Editor, "SwitchOff");
        app.Session.Step(2);
        app.Back();
        app.Session.Step(2);
        Assert.Equal("編集内容を破棄して\n前の画面に戻ります\n本当によろしいですか？", app.Dialog().Text);
    }

    [Fact]
    public void A_ticked_memo_saved_again_is_unticked_and_first_of_its_date()
    {
        var day = new DateTime(2024, 5, 8);
        using var app = new MemoApp(Now, files:
        [
            MemoApp.File_("前から", 0, day, Now.AddHours(-3), done: true, id: A), MemoApp.File_("あとから", 0, day, Now.AddHours(-1)),
        ]);
        app.Open();
        // Both memos have the same date, so the one saved later comes first. Saving the other at
        // Now, below, turns this order round.
        Assert.Equal(["あとから", "前から"], app.Names(0));
        app.Row(0, "前から").OnTap();
        app.Settle();
        Assert.Equal((2024, 5, 8), app.Editor.PickedDate());
        Assert.True(app.Editor.endDate!.IsEnableEndDate);
        app.TapAndSettle(app.Editor, "Save");
        Assert.Equal(["前から", "あとから"], app.Names(0));
        Assert.False(app.Row(0, "前から").memoData!.isChecked);
        // After the ticks and the date come three digits: 0 for not ticked, 1 for end date on, 0
        // for the tab. The ticks are those of the new save, which is what moves the memo to the
        // front.
        Assert.Equal("@" + Now.Ticks + "@20240508010前から", app.Read(A));
        // Saving again writes over the memo's own file, so the count stays at two.
        Assert.Equal(2, app.Files().Length);
    }

    [Fact]
    public void A_memo_with_its_end_date_on_is_listed_by_that_date()
    {
        using var app = NewMemo();
        app.OpenKeyboard();
        app.KeyboardText("期限つき");
        app.Tap(app.Editor, "SwitchOn");
        // Position 9 is the 10th; year and month stay at May 2024. Counting today, the 10th is the
        // 8th day from the 3rd, past the seven that are shown as a number, hence "7+".
        app.Editor.dayScroll!.CenterContent = 9;
        app.Session.Step(3);
        app.TapAndSettle(app.Editor, "Save");
        Assert.Equal("@" + Now.Ticks + "@20240510010期限つき", app.Read(app.Editor.MemoID));
        var (g, row) = Assert.Single(app.Rows(0));
        Assert.Equal(MemoUI.Group.Future, g);
        Assert.Equal("7+", row.remainingDaysText!.Value);
    }

    [Fact]
    public void The_keyboard_s_caret_edits_inside_the_text_and_ctrl_enter_is_done()
    {
        using var app = NewMemo();
        app.OpenKeyboard();
        app.Session.Backend.Type("かいもの");
        app.Session.Step(2);
        // Two steps left put the caret between い and も. Delete removes も after the caret, and た
        // goes in at the same place, which gives かいたの.
        app.Keys(Key.Left);
        app.Keys(Key.Left);
        app.Keys(Key.Delete);
        app.Session.Backend.Type("た");
        app.Session.Step(2);
        Assert.Equal("かいたの", app.Editor.Text);
        // Enter alone adds a newline. With Control it closes the keyboard, and the unchanged text
        // below shows that no newline slipped in.
        app.Keys(Key.LeftControl, Key.Enter);
        Assert.Null(app.Editor.Keyboard);
        Assert.False(app.DialogShowing);
        Assert.Equal("かいたの", app.Editor.Text);
        Assert.True(app.Editor.IsOpen);
    }

    [Fact]
    public void Escape_in_the_keyboard_closes_only_the_keyboard_and_the_next_back_is_the_editor_s()
    {
        using var app = NewMemo();
        app.OpenKeyboard();
        app.Session.Backend.Type("かいもの");
        app.Session.Step(2);
        // The open keyboard takes this Back and keeps what was typed. The editor must not see the
        // same press, or its discard question would appear too.
        app.Back();
        app.Session.Step(3);
        Assert.Null(app.Editor.Keyboard);
        Assert.False(app.DialogShowing);
        Assert.True(app.Editor.IsOpen);
        Assert.Equal("かいもの", app.Editor.Text);
        app.Back();
        app.Session.Step(2);
        Assert.Equal("編集内容を破棄して\n前の画面に戻ります\n本当によろしいですか？", app.Dialog().Text);
        app.Answer(0);
        app.Settle();
        Assert.True(app.List.IsOpen);
        // one press closes one page: the list's back goes home
        app.Back();
        app.StepUntilIdle();
        Assert.Equal(AppHarness.Game, app.MainScene);
    }

    [Fact]
    public void Five_hundred_keyboard_openings_leave_none_open()
    {
        using var app = NewMemo();
        for (int i = 0; i < 500; i++)
        {
            app.Tap(AppHarness.Find(app.Editor.GameObject, "TextArea"));
            app.Session.Step();
            Assert.NotNull(app.Editor.Keyboard);
            // Alternates the two ways of closing, so that a leftover from either one would show.
            if (i % 2 == 0) app.Editor.Keyboard!.Done();
            else app.Back();
            app.Session.Step(2);
            Assert.Null(app.Editor.Keyboard);
        }
        app.Session.Step(2);
        // Inactive keyboards are searched as well, since a hidden leftover still counts as open.
        // Objects already destroyed or waiting for it are let through.
        Assert.DoesNotContain(Kuon.Engine.Core.EngineObject.FindObjectsOfType<ScreenKeyboard>(includeInactive: true), k => !k.GameObject.DestroyPending && !k.GameObject.IsDestroyed);
        Assert.True(app.Editor.IsOpen);
    }
}
