/*
 * Checks the reveal of a message character by character. Rig builds a Text with an Escapement on a
 * canvas, and the tests drive time by stepping the session with chosen frame lengths. Begin starts
 * the count, each frame moves it on by the elapsed time, and Skip or Clear cuts it short; the
 * result is read from MaxVisibleCharacters and IsFullShow.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Widgets;

namespace Kuon.Tests.Frame.Widgets;

public class EscapementTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessSession S = new();
        public readonly Text Text;
        public readonly Escapement Reveal;

        /// <summary>
        /// Passing null for secondsPerChar keeps the speed the component took for itself. The
        /// before action runs ahead of the component's creation, for settings it reads as it
        /// starts.
        /// </summary>
        public Rig(string value, float? secondsPerChar = 0.1f, Action? before = null)
        {
            before?.Invoke();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var go = GameObject.CreateUI("Message", canvas.Transform);
            Text = go.AddComponent<Text>(t => t.Value = value);
            Reveal = go.AddComponent<Escapement>();
            // One frame lets the components start; the speed is set afterwards so that starting
            // cannot overwrite it.
            S.Step();
            if (secondsPerChar is { } s) Reveal.speed = s;
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void Three_characters_at_a_tenth_of_a_second_each_show_one_by_one()
    {
        using var r = new Rig("クオン");
        r.Reveal.Begin();
        Assert.Equal(0, r.Text.MaxVisibleCharacters);
        Assert.False(r.Reveal.IsFullShow);
        var shown = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Assert.False(r.Reveal.IsFullShow);
            r.S.Step(1, 0.1f);
            shown.Add(r.Text.MaxVisibleCharacters);
        }
        Assert.Equal([1, 2, 3], shown);
        Assert.True(r.Reveal.IsFullShow);
        // Further frames must not carry the count past the length of the text.
        r.S.Step(5, 0.1f);
        Assert.Equal(3, r.Reveal.NowCharCount);
    }

    [Fact]
    public void Skip_shows_everything_at_the_next_frame_and_only_while_running()
    {
        using var r = new Rig("おはよう");
        Assert.False(r.Reveal.Skip());
        r.Reveal.Begin();
        r.S.Step(1, 0.1f);
        Assert.True(r.Reveal.Skip());
        // Skip is a request that the next frame carries out. That frame lasts 0.01 s, too short to
        // reveal a character by itself.
        Assert.False(r.Reveal.IsFullShow);
        r.S.Step(1, 0.01f);
        Assert.Equal(4, r.Text.MaxVisibleCharacters);
        Assert.True(r.Reveal.IsFullShow);
    }

    [Fact]
    public void Markup_counts_in_the_length_so_the_end_comes_later_than_the_last_visible_character()
    {
        using var r = new Rig("<color=#ff0000>赤</color>い");   // 2 shown characters, 25 in the source
        r.Reveal.Begin();
        r.S.Step(3, 0.1f);
        Assert.True(r.Text.MaxVisibleCharacters >= 2);
        Assert.False(r.Reveal.IsFullShow);
        // With the three frames above this makes 25, one for each character of the source, tags
        // included.
        r.S.Step(22, 0.1f);
        Assert.True(r.Reveal.IsFullShow);
    }

    [Fact]
    public void Clear_stops_and_hides_everything()
    {
        using var r = new Rig("こんにちは");
        r.Reveal.Begin();
        r.S.Step(2, 0.1f);
        r.Reveal.Clear();
        r.S.Step(5, 0.1f);
        Assert.Equal(0, r.Text.MaxVisibleCharacters);
        Assert.False(r.Reveal.IsFullShow);
        Assert.False(r.Reveal.Skip());
    }

    /// <summary>
    /// The speed runs in a straight line from 0.2 s at option 0 to 0.01 s at 1: 0.2 - 0.19 * 0.663
    /// = 0.07403.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(1f, 0.01f)]
    [InlineData(0.663f, 0.07403f)]
    public void The_speed_follows_the_text_speed_option(float option, float secondsPerChar)
    {
        var save = new SaveData();
        save.OptionData.TextSpeed = option;
        using var r = new Rig("あ", secondsPerChar: null, before: () => RecordServices.CurrentSaveData = () => save);
        Assert.Equal(secondsPerChar, r.Reveal.speed, 4);
    }
}
