/*
 * Runs lines that carry statements (chains, redirections, choices, music, lip modes) and checks
 * what the window and the choice panel show next. Rig loads Script, where entry n of Normal has
 * exactly one line, so the constants at the top pick the statement under test; the chain tests
 * load Loops instead. A test plays an entry, steps frames until a line, the choices or the close
 * arrives, and answers with OnChoice, whose index is the position in the statement. Callbacks then
 * tells whether the talk has ended, since a chain or an answer that goes on counts as the same
 * talk. The last test checks statement texts alone, without a rig.
 */
using Kuon.Data.Master;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Frame.Sound;
using Kuon.Talk;
using Kuon.TestSupport;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Talk;

/// <summary>The statements of a line, played through the real window and choice panel: what each one shows and where the talk goes.</summary>
public class TalkStatementTests
{
    // entry numbers of the talk Normal
    private const int Chain = 0, Question = 1, AtStart = 2, AfterVoice = 3, Voice = 4, Variants = 5, Music = 6, OwnMusic = 7, LipText = 8, LipNo = 9, Three = 10, VoiceOnly = 11;

    /// <summary>
    /// Statements are separated by "/", and a name is followed by ":" and fields separated by
    /// commas. The constants above are indexes into keyFront, so a prefix added in the middle
    /// shifts them. Each count is 1, which makes a repeated play show the same line.
    /// </summary>
    private const string Script = """
    {
     'Talk': [
      {'identifier': 'Normal', 'type': 'Order', 'keyFront': ['S_', 'Q_', 'F_', 'AF_', 'V_', 'R_', 'B_', 'BB_', 'LS_', 'LN_', 'M3_', 'VO_'], 'keyCount': [1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1]},
      {'identifier': 'Time', 'type': 'Order', 'keyFront': ['T_'], 'keyCount': [1]}
     ],
     'Voice': [{'fileName': 'long'}],
     'Serif': [
      {'key': 'S_0', 'text': 'まずはこれ', 'statement': 'ov:T_0,OV_0,2/nx:S_1'},
      {'key': 'S_1', 'text': 'それから、これ'},
      {'key': 'T_0', 'text': 'いつもの'},
      {'key': 'OV_0', 'text': '今だけの'},
      {'key': 'Q_0', 'text': 'いっしょに行く？', 'statement': 'if:はい,Q_YES,いいえ,_end'},
      {'key': 'Q_YES', 'text': 'やったあ'},
      {'key': 'F_0', 'text': 'どっちがいい？', 'statement': 'ifs:あか,RED,あお,BLUE'},
      {'key': 'AF_0', 'text': 'きいてね', 'voiceId': 0, 'statement': 'ifvAf:うん,Q_YES'},
      {'key': 'V_0', 'text': 'こえで答えて', 'statement': 'ifv:set1,\nおはよう,1,Q_YES,さわる,-1,_no'},
      {'key': 'R_0', 'text': 'どうかな', 'statement': 'ifvr:set1,いいね,-1,2,R_A,R_B,,べつに,-1,1,R_C'},
      {'key': 'R_A', 'text': 'A'}, {'key': 'R_B', 'text': 'B'}, {'key': 'R_C', 'text': 'C'},
      {'key': 'B_0', 'text': 'この曲すき', 'statement': 'bgm:3'},
      {'key': 'BB_0', 'text': 'あなたの曲', 'statement': 'bgm:-2//'},
      {'key': 'LS_0', 'text': '口だけ', 'statement': 'ls:text/unknown:1'},
      {'key': 'LN_0', 'text': 'しーっ', 'statement': 'ls:no'},
      {'key': 'M3_0', 'text': 'どれ？', 'statement': 'if:一,Q_YES,二,Q_YES,三,Q_YES'},
      {'key': 'VO_0', 'text': 'こえだけで答えて', 'statement': 'ifv:set1,おはよう,1,Q_YES,おやすみ,2,Q_YES'}
     ]
    }
    """;

    private static TalkScriptRig Rig(Action<Kuon.Data.Records.OptionData>? options = null, bool music = false)
    {
        var r = new TalkScriptRig(options);
        // Three seconds of tone, registered directly because TalkScriptRig.Clips makes half-second
        // clips, too short for the test of choices that wait for the voice.
        var clip = AudioClip.Create("long", TalkRig.Rate * 3, 1, TalkRig.Rate, Enumerable.Repeat(0.2f, TalkRig.Rate * 3).ToArray());
        Assets.Register("Sound/Voice/long", () => clip);
        TalkScriptRig.File("script", Script);
        if (music) r.Manager.soundBgm = r.Layout.Screen.AddComponent<SoundBgm>(m => m.Tag = SoundInfo.BgmTag.Tag.Cadenz_of_sensory_organ);
        r.Init("script");
        return r;
    }

    /// <summary>
    /// Steps until the line with this key is on the window and returns false on a timeout, so the
    /// caller decides what that means.
    /// </summary>
    private static bool Shows(TalkScriptRig r, string key, int frames = 600) => r.Session.StepUntil(() => r.Window.Letters?.key == key, frames);

    [Fact]
    public void ARedirectionAndAChain_TheTalkGoesOnAndTheNextTwoPlaysOfTheKeyShowTheOtherLine()
    {
        using var r = Rig();
        Assert.Equal("S_0", r.Play(Ident.Normal, Chain));
        Assert.True(Shows(r, "S_1"), "the chained line did not follow");
        Assert.Empty(r.Callbacks); // one talk, still going
        r.StepUntilClosed();
        Assert.Equal(["Normal"], r.Callbacks);
        // The statement ov:T_0,OV_0,2 redirects two plays of T_0. The third finds the count used
        // up and shows T_0 itself.
        Assert.Equal(["OV_0", "OV_0", "T_0"], r.Plays(Ident.Time, 3));
    }

    /// <summary>
    /// A_0 and B_0 chain to each other and SELF_0 to itself, with no answer in between. ASK_0 and
    /// AGAIN_0 also form a circle, but one that passes through a choice.
    /// </summary>
    private const string Loops = """
    {
     'Talk': [{'identifier': 'Normal', 'type': 'Order', 'keyFront': ['A_', 'SELF_', 'ASK_'], 'keyCount': [1, 1, 1]}],
     'Voice': [],
     'Serif': [
      {'key': 'A_0', 'text': 'いち', 'statement': 'nx:B_0'},
      {'key': 'B_0', 'text': 'に', 'statement': 'nx:A_0'},
      {'key': 'SELF_0', 'text': 'また', 'statement': 'nx:SELF_0'},
      {'key': 'ASK_0', 'text': 'もういちど？', 'statement': 'if:うん,AGAIN_0,ううん,_end'},
      {'key': 'AGAIN_0', 'text': 'もういっかい', 'statement': 'nx:ASK_0'}
     ]
    }
    """;

    [Theory]
    [InlineData(0, new[] { "A_0", "B_0" }, "\"A_0\"")]
    [InlineData(1, new[] { "SELF_0" }, "\"SELF_0\"")]
    public void A_chain_that_comes_back_to_a_line_it_showed_ends_the_talk_and_calls_back(int entry, string[] shown, string logged)
    {
        using var log = new LogCapture();
        using var r = new TalkScriptRig();
        TalkScriptRig.File("loops", Loops);
        r.Init("loops");
        var seen = new List<string>();
        r.Play(Ident.Normal, entry);
        Assert.True(r.Session.StepUntil(() =>
        {
            // Records a key only when it differs from the last one, so a line that stays for many
            // frames is listed once.
            if (r.Window.Letters?.key is { } k && (seen.Count == 0 || seen[^1] != k)) seen.Add(k);
            return !r.Window.IsTalk;
        }, 1200), "the chain kept the window open");
        // For entry 0 the talk shows A_0 and B_0, then ends where B_0 would chain to A_0 again.
        // The warning names that line, the one returned to, and not the line that holds the
        // statement.
        Assert.Equal(shown, seen);
        Assert.Equal(["Normal"], r.Callbacks);
        Assert.True(r.Session.StepUntil(() => !r.Blocker.Enabled, 150), "the input stayed blocked");
        Assert.Contains(log.Of(Kuon.Engine.Core.LogLevel.Warning), l => l.Contains("chain comes back to " + logged, StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_may_lead_back_to_a_line_already_shown()
    {
        using var r = new TalkScriptRig();
        TalkScriptRig.File("loops", Loops);
        r.Init("loops");
        r.Play(Ident.Normal, 2);
        // Each round goes from ASK_0 by the pick to AGAIN_0 and by its chain back to ASK_0. That
        // line was shown before, but an answer lies in between, so the talk goes on; three rounds
        // show that this does not wear out. Choice 1 then leads to _end.
        for (int round = 0; round < 3; round++)
        {
            r.StepUntilChoices();
            r.Choices.OnChoice(0);
            Assert.True(r.Session.StepUntil(() => r.Window.Letters?.key == "ASK_0" && r.Choices.IsOn, 600), $"round {round}: the question did not come back");
        }
        r.Choices.OnChoice(1);
        Assert.False(r.Window.IsTalk);
        Assert.Equal(["Normal"], r.Callbacks);
    }

    [Fact]
    public void A_chain_in_manual_reading_waits_for_the_tap()
    {
        // In manual reading the finished line stays for 3 seconds without chaining, and the tap
        // brings S_1 within 5 frames.
        using var r = Rig(o => o.TextManual = true);
        r.Play(Ident.Normal, Chain);
        r.Session.StepSeconds(3);
        Assert.Equal("S_0", r.Window.Letters?.key);
        Fingers.Tap(r.Session, r.Layout.WindowPanel);
        Assert.True(Shows(r, "S_1", 5));
    }

    [Fact]
    public void A_line_shown_without_auto_end_never_runs_its_end_statements()
    {
        using var r = Rig();
        r.Play(Ident.Normal, Chain, autoEnd: false);
        r.Session.StepSeconds(3);
        Assert.Equal("S_0", r.Window.Letters?.key);
        // S_0 carries two end statements. The unchanged key shows that nx did not run, the empty
        // OverrideInfo that ov did not.
        Assert.Empty(r.Manager.OverrideInfo);
    }

    [Fact]
    public void AChoiceGoesOnWithTheLineItNames_OneStartingWithAnUnderscoreEndsTheTalk()
    {
        using var r = Rig();
        r.Play(Ident.Normal, Question);
        Assert.Equal(["はい", "いいえ"], r.StepUntilChoices());
        Assert.True(r.Window.IsTalk); // the line waits for the answer
        r.Choices.OnChoice(0);
        // The pick shows the next line in the same call, without a frame in between, and the
        // callback has to wait for that line to close.
        Assert.Equal("Q_YES", r.Window.Letters?.key);
        Assert.Empty(r.Callbacks);
        r.StepUntilClosed();
        Assert.Equal(["Normal"], r.Callbacks);

        r.Play(Ident.Normal, Question);
        r.StepUntilChoices();
        r.Choices.OnChoice(1);
        Assert.False(r.Window.IsTalk);
        Assert.Equal(["Normal", "Normal"], r.Callbacks);
    }

    [Fact]
    public void A_pick_after_the_talk_was_stopped_shows_nothing()
    {
        using var r = Rig();
        r.Play(Ident.Normal, Question);
        r.StepUntilChoices();
        // Stop ends the talk and runs its callback. The late pick must neither show Q_YES nor run
        // the callback a second time.
        r.Manager.Stop();
        Assert.Equal(["Normal"], r.Callbacks);
        r.Choices.OnChoice(0);
        r.Session.Step(5);
        Assert.False(r.Window.IsTalk);
        Assert.Equal(["Normal"], r.Callbacks);
    }

    [Fact]
    public void Choices_closed_without_an_answer_close_the_window()
    {
        using var r = Rig();
        r.Play(Ident.Normal, Question);
        r.StepUntilChoices();
        // Off without a pick counts as the end of the talk: the window closes at once and the
        // callback runs once.
        r.Choices.Off();
        Assert.False(r.Window.IsTalk);
        Assert.Equal(["Normal"], r.Callbacks);
    }

    [Fact]
    public void ChoicesAtTheStartShowDuringTheReveal_TheLineClosesByItself_APickDoesNotGoOn()
    {
        // This replaces the text speed 1 that the rig sets. The choices are then up within 5
        // frames while the text is still being revealed, which the false LastFullShow confirms.
        using var r = Rig(o => o.TextSpeed = 0);
        r.Play(Ident.Normal, AtStart);
        Assert.Equal(["あか", "あお"], r.StepUntilChoices(5));
        Assert.False(r.Window.LastFullShow);
        r.StepUntilClosed();
        Assert.True(r.Choices.IsOn);
        // Starts at −2, which is no choice index, so the 1 below can only come from the callback.
        // The values RED and BLUE name no lines in the script: such a pick only reports its index
        // to the listener.
        int picked = -2;
        r.Choices.AddCallback(i => picked = i);
        r.Choices.OnChoice(1);
        Assert.Equal(1, picked);
        r.Session.Step(10);
        Assert.False(r.Window.IsTalk);

        // the next play turns choices left standing off
        r.Play(Ident.Normal, AtStart);
        r.StepUntilChoices(5);
        r.Play(Ident.Time);
        Assert.Empty(r.ShownChoices());
    }

    [Fact]
    public void Choices_after_the_voice_wait_for_its_end()
    {
        // in manual reading the line is over before its voice; the choices wait for the voice (3 s) or a tap
        using var r = Rig(o => o.TextManual = true);
        r.Play(Ident.Normal, AfterVoice);
        // Two seconds are less than the 3 seconds of the voice, so no choice may show yet. The 120
        // frames after that reach to 4 seconds, past its end.
        r.Session.StepSeconds(2);
        Assert.Empty(r.ShownChoices());
        Assert.True(r.Window.InputOverlayImage!.Enabled);
        Assert.Equal(["うん"], r.StepUntilChoices(120));
        Assert.True(r.Window.InputOverlayImage!.Enabled); // back as it was: the talk's input blocker
        r.Choices.OnChoice(0);
        Assert.Equal("Q_YES", r.Window.Letters?.key);
    }

    [Fact]
    public void Voice_choices_without_voice_input_show_only_the_touch_choices()
    {
        using var r = Rig();
        r.Play(Ident.Normal, Voice);
        // The first choice has word 1 and needs voice input, which this rig lacks; the second has
        // −1 and can be touched. It keeps its index 1 although it is the only one shown, hence
        // OnChoice(1), and its value _no ends the talk.
        Assert.Equal(["さわる"], r.StepUntilChoices());
        r.Choices.OnChoice(1);
        Assert.False(r.Window.IsTalk);
    }

    [Fact]
    public void Voice_choices_none_of_which_can_show_close_the_line_instead_of_holding_it_for_good()
    {
        using var r = Rig();
        // Both choices have a voice word, 1 and 2, and neither can show without voice input. The
        // line must then close by itself, or the callback would never run.
        r.Play(Ident.Normal, VoiceOnly);
        r.StepUntilClosed();
        Assert.Equal(["Normal"], r.Callbacks);
        Assert.Empty(r.ShownChoices());
    }

    [Fact]
    public void Random_variants_step_on_at_each_pick_of_their_position()
    {
        using var r = Rig();
        // The test does not assume that the counter starts at 0. It reads the value and works from
        // there: an even start gives R_A, an odd one R_B.
        int start = r.Manager.IfvrCounter[0];
        r.Play(Ident.Normal, Variants);
        Assert.Equal(["いいね", "べつに"], r.StepUntilChoices());
        string first = r.Choices.Items[0]!.Value;
        Assert.Equal(start % 2 == 0 ? "R_A" : "R_B", first);
        // The second choice has a single variant, so it gives R_C whatever its counter says.
        Assert.Equal("R_C", r.Choices.Items[1]!.Value);
        r.Choices.OnChoice(0);
        Assert.Equal(first, r.Window.Letters?.key);
        Assert.Equal(start + 1, r.Manager.IfvrCounter[0]);

        r.Play(Ident.Normal, Variants);
        r.StepUntilChoices();
        // The pick raised the counter by one, so the other of the two variants is next. Showing
        // the choices does not move it: after Off it is still start + 1.
        Assert.Equal(first == "R_A" ? "R_B" : "R_A", r.Choices.Items[0]!.Value);
        r.Choices.Off(); // no pick: no step
        Assert.Equal(start + 1, r.Manager.IfvrCounter[0]);
    }

    [Fact]
    public void Hiding_one_choice_by_the_customisation()
    {
        using var r = Rig();
        // The number is an index from zero, so "1" hides 二, the second of three. The setting lasts
        // until ResetCustomize, after which all three show again.
        r.Manager.SetCustomize(TalkManager.Command_DisableIfChoice, "1");
        r.Play(Ident.Normal, Three);
        Assert.Equal(["一", "三"], r.StepUntilChoices());
        r.Manager.ResetCustomize();
        r.Play(Ident.Normal, Three);
        Assert.Equal(["一", "二", "三"], r.StepUntilChoices());
    }

    [Theory]
    [InlineData(Music, 3)]
    [InlineData(OwnMusic, 1)] // below −1: the user's own music
    public void AMusicStatementChangesTheTrackForTheTalk_TheUsersMusicReturnsAtItsEnd(int entry, int during)
    {
        using var r = Rig(music: true);
        // The user's own track is 1. The statement bgm:3 plays 3 during the talk and goes back to
        // 1; bgm:-2 selects the user's track, so 1 is expected both during and after. Its trailing
        // slashes leave empty statements, which do no harm.
        TalkScriptRig.Save.OptionData.BGMId = 1;
        r.Play(Ident.Normal, entry);
        Assert.Equal(during, (int)r.Manager.soundBgm!.Tag);
        r.StepUntilClosed();
        Assert.Equal(1, (int)r.Manager.soundBgm!.Tag);
    }

    [Fact]
    public void Lip_statements_set_the_mode_of_their_line_only()
    {
        using var r = Rig();
        // The text of LS_0 also holds a statement of unknown name, which must not keep ls:text
        // from working. The line of Time has no statement, so the mode returns to Normal there.
        r.Play(Ident.Normal, LipText);
        Assert.Equal(TalkController.Mode.ForceText, r.Window.LipSyncMode);
        r.Play(Ident.Normal, LipNo);
        Assert.Equal(TalkController.Mode.No, r.Window.LipSyncMode);
        r.Play(Ident.Time);
        Assert.Equal(TalkController.Mode.Normal, r.Window.LipSyncMode);
    }

    /// <summary>
    /// The rows with problems cover a value that is no number, an unknown word, an odd number of
    /// fields, a missing line and a wrong field count. In the ifvr row the count announces 3
    /// variants and only A and B follow. A target with a leading underscore, such as _end, passes
    /// without being a line, and so do empty statements at the end.
    /// </summary>
    [Theory]
    [InlineData("nx:A/ov:A,B,2", true, "")]
    [InlineData("bgm:x", false, "bgm: \"x\" is no music number")]
    [InlineData("ls:loud", false, "ls: \"loud\" is neither \"text\" nor \"no\"")]
    [InlineData("if:はい", false, "if: 1 fields, expected text and value pairs")]
    [InlineData("if:はい,NOPE", false, "if: no line \"NOPE\"")]
    [InlineData("ifv:set1,a,b,A", false, "ifv: \"b\" is no voice word")]
    [InlineData("ifvr:set1,a,-1,3,A,B", false, "ifvr: expected a dictionary and text, word, count and variants for each choice")]
    [InlineData("ov:A,B", false, "ov: expected key, redirect key and count")]
    [InlineData("jump:A", false, "unknown statement \"jump\"")]
    [InlineData("if:はい,_end,いいえ,A//", true, "")]
    public void The_check_of_a_statement_text(string statement, bool fine, string problem)
    {
        // Check learns which lines exist from this function, here just A and B, so it needs no
        // loaded file.
        var problems = TalkStatement.Check(statement, k => k is "A" or "B");
        Assert.Equal(fine, problems.Count == 0);
        if (!fine) Assert.Equal(problem, problems[0]);
    }
}
