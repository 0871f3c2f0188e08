/*
 * Plays a small talk file through the real TalkManager and compares the line keys, texts, voice
 * clips, callbacks and saved positions that come out. Rig registers the clips and Plan and loads
 * them; a test that must change the save or add files first passes a callback, which takes over
 * the loading. The test then calls Play or Plays on the rig, which give the key of the line on the
 * window, and steps frames where a line has to close. Queue positions carry over from play to
 * play, so later expectations in a test count on the lines taken earlier.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Talk;
using Kuon.Weather;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Talk;

/// <summary>
/// A small talk file and the lines, voices and saved positions a series of plays must produce: one plan
/// per behaviour of the talk types, the merge of several files and the text formatting.
/// </summary>
public class TalkManagerTests
{
    /// <summary>
    /// Builds Serif entries that have a key and a text but no voice: Lines("A_0") gives {'key':
    /// 'A_0', 'text': 'A_0のせりふ'}. The doubled braces are escapes for single ones;
    /// TalkScriptRig.File turns the single quotes into JSON quotes.
    /// </summary>
    private static string Lines(params string[] keys) => string.Join(",", keys.Select(k => $"{{'key': '{k}', 'text': '{k}のせりふ'}}"));

    /// <summary>
    /// The two dollar signs make {{ }} the interpolation, so the single braces of the JSON and the
    /// placeholders {0} and {3} stay literal. Tests rely on the odd entries: the count 0 of T_B_
    /// and H_, the prefix T_A_ in both Time and Eye, GONE_ and W_ without lines, and BAD_0 with a
    /// placeholder number above its arguments.
    /// </summary>
    private static readonly string Plan = $$"""
    {
     'Talk': [
      {'identifier': 'Main', 'type': 'Main', 'keyFront': ['M_'], 'keyCount': [3]},
      {'identifier': 'Time', 'type': 'Order', 'keyFront': ['T_A_', 'T_B_'], 'keyCount': [3, 0]},
      {'identifier': 'Normal', 'type': 'RandomQue', 'keyFront': ['N_'], 'keyCount': [3]},
      {'identifier': 'Hair', 'type': 'Random', 'keyFront': ['H_', 'HR_'], 'keyCount': [0, 3]},
      {'identifier': 'Eye', 'type': 'Order', 'keyFront': ['T_A_'], 'keyCount': [3]},
      {'identifier': 'Ear', 'type': 'Order', 'keyFront': [], 'keyCount': []},
      {'identifier': 'Cheek', 'type': 'Order', 'keyFront': ['GONE_'], 'keyCount': [2]},
      {'identifier': 'AdditionalStoriesA', 'type': 'AddStory', 'keyFront': ['A_'], 'keyCount': [3]},
      {'identifier': 'WeatherRandom', 'type': 'Weather', 'keyFront': ['W_'], 'keyCount': [1]},
      {'identifier': 'Clothes', 'type': 'Order', 'keyFront': ['C_'], 'keyCount': [1]},
      {'identifier': 'IdlingVoiceNormal', 'type': 'Order', 'keyFront': ['I_'], 'keyCount': [1]},
      {'identifier': 'MemoRemind', 'type': 'Order', 'keyFront': ['MEMO_'], 'keyCount': [1]},
      {'identifier': 'Skin', 'type': 'Order', 'keyFront': ['BAD_'], 'keyCount': [1]}
     ],
     'Voice': [{'fileName': 'v_main0'}, {'fileName': 'v_main1'}, {'fileName': 'v_other'}],
     'Serif': [
      {'key': 'M_0', 'text': 'はじめまして', 'voiceId': 0},
      {'key': 'M_1', 'text': 'よろしくね', 'voiceId': 1},
      {'key': 'M_2', 'text': 'またね', 'voiceId': -1},
      {{Lines("T_A_0", "T_A_1", "T_A_2", "T_B_0", "T_B_1", "T_B_2", "N_0", "N_1", "N_2", "H_0", "HR_0", "HR_1", "HR_2", "A_0", "A_1", "A_2")}},
      {'key': '{{WeatherChecker.NoRandomTalkKey}}', 'text': '天気はわからないの', 'voiceId': 2},
      {'key': 'C_0', 'text': '{0}の服、似合う？'},
      {'key': 'I_0', 'text': '{0}のこと、考えてた'},
      {'key': 'MEMO_0', 'text': 'メモ「{0}」、忘れないでね'},
      {'key': 'BAD_0', 'text': '{3}が足りない'}
     ]
    }
    """;

    /// <summary>
    /// Without a callback the plan is loaded at once. A callback has to call Init itself if it
    /// wants a loaded manager. It runs after the plan is registered, so it can load "plan" beside
    /// its own files, and before any load, so the saved values it sets are in place when Init runs.
    /// </summary>
    private static TalkScriptRig Rig(Action<TalkScriptRig>? files = null)
    {
        var r = new TalkScriptRig();
        TalkScriptRig.Clips("v_main0", "v_main1", "v_other");
        TalkScriptRig.File("plan", Plan);
        if (files == null) r.Init("plan");
        else files(r);
        return r;
    }

    [Fact]
    public void AnOrderEntryPlaysItsLinesInTurnAndStartsAgain_AnEntryWithoutCountBorrowsTheCountBeforeIt()
    {
        using var r = Rig();
        // Five plays over a count of 3 take positions 0, 1, 2, 0, 1. Entry 1 below has the count 0
        // and uses the 3 of T_A_ before it, so it too starts again after its third line.
        Assert.Equal(["T_A_0", "T_A_1", "T_A_2", "T_A_0", "T_A_1"], r.Plays(Ident.Time, 5));
        Assert.Equal(["T_B_0", "T_B_1", "T_B_2", "T_B_0"], r.Plays(Ident.Time, 4, entry: 1));
        // an entry past the last plays the last one
        Assert.Equal("T_B_1", r.Play(Ident.Time, 7));
    }

    /// <summary>
    /// Time and Eye both have T_A_ at entry 0. One shared position makes the alternating plays give
    /// 0, 1, 2, 0; with a queue for each talk the second play would give T_A_0 again.
    /// </summary>
    [Fact]
    public void Two_talks_with_one_prefix_share_the_queue_of_the_first()
    {
        using var r = Rig();
        Assert.Equal("T_A_0", r.Play(Ident.Time));
        Assert.Equal("T_A_1", r.Play(Ident.Eye));
        Assert.Equal("T_A_2", r.Play(Ident.Time));
        Assert.Equal("T_A_0", r.Play(Ident.Eye));
    }

    [Fact]
    public void A_shuffled_entry_plays_every_line_once_per_round_in_a_new_order()
    {
        using var r = Rig();
        // Three lines have 6 possible orders. If these are equally likely, 12 rounds in one same
        // order come up about once in 363 million runs (6 to the power 11), so the last assertion
        // does not fail by chance in practice.
        var rounds = new HashSet<string>();
        for (int round = 0; round < 12; round++)
        {
            var keys = r.Plays(Ident.Normal, 3);
            // Sorting removes the order and leaves the content: a line repeated or left out within
            // a round of three fails here.
            Assert.Equal(["N_0", "N_1", "N_2"], keys.Order());
            rounds.Add(string.Join(" ", keys));
        }
        Assert.True(rounds.Count > 1, "every round came in the same order");
    }

    [Fact]
    public void ARandomEntryDrawsAtEveryPlay_WithCountZeroItPlaysThePrefixAndZero()
    {
        using var r = Rig();
        // Entry 0 has the count 0 and no entry before it to borrow from, so the key is the prefix
        // followed by 0.
        Assert.Equal(["H_0", "H_0"], r.Plays(Ident.Hair, 2));
        // Draws are independent, so the test needs enough of them to meet all three lines. With
        // even odds, 60 draws miss one of them about once in 12 billion runs.
        var seen = r.Plays(Ident.Hair, 60, entry: 1).ToHashSet();
        Assert.Equal(["HR_0", "HR_1", "HR_2"], seen.Order());
    }

    [Fact]
    public void TheMainStoryRunsFromTheSavedPositionOnce_AndEachClosedLineSavesTheNext()
    {
        using var r = Rig(r =>
        {
            // The position has to be saved before Init, because the load builds the story queue
            // from it: with 1 of 3 lines done, M_1 and M_2 remain.
            TalkScriptRig.Save.UserData.MainStory = 1;
            r.Init("plan");
        });
        Assert.True(r.Manager.IsPlayMainStoryNow);
        Assert.Equal("M_1", r.Play(Ident.Main));
        Assert.Equal("v_main1", r.VoiceClip);
        r.StepUntilClosed();
        // The saved position moves only after the line has closed, and it names the next line: M_1
        // is at position 1, so 2 is saved. After M_2 it is 3, equal to the count, and
        // IsPlayMainStoryNow turns false.
        Assert.Equal(2, TalkScriptRig.Save.UserData.MainStory);
        Assert.Equal(["Main"], r.Callbacks);

        Assert.Equal("M_2", r.Play(Ident.Main));
        Assert.Null(r.VoiceClip); // a silent line clears the voice
        r.StepUntilClosed();
        Assert.Equal(3, TalkScriptRig.Save.UserData.MainStory);
        Assert.False(r.Manager.IsPlayMainStoryNow);

        // the story has run out: nothing plays and the caller hears at once
        r.Callbacks.Clear();
        Assert.Null(r.Play(Ident.Main));
        Assert.Equal(["Main"], r.Callbacks);

        // a new load starts from the saved position, past the end
        r.Init("plan");
        Assert.Null(r.Play(Ident.Main));
    }

    [Fact]
    public void Skipping_the_main_story_jumps_to_the_saved_position()
    {
        // Five lines leave room to jump forward and still have a line after the jump.
        using var r = Rig(r =>
        {
            TalkScriptRig.File("long", "{'Talk': [{'identifier': 'Main', 'type': 'Main', 'keyFront': ['L_'], 'keyCount': [5]}], 'Voice': [], 'Serif': [" + Lines("L_0", "L_1", "L_2", "L_3", "L_4") + "]}");
            r.Init("long");
        });
        TalkScriptRig.Save.UserData.MainStory = 2; // moved on by an additional story after the load
        // The position changed after the load, so the queue does not know it yet. The flag makes
        // the next play go to saved position 2, then clears itself, and the play after it simply
        // goes on with L_3.
        r.Manager.SkipMain = true;
        Assert.Equal("L_2", r.Play(Ident.Main));
        Assert.False(r.Manager.SkipMain);
        Assert.Equal("L_3", r.Play(Ident.Main));
    }

    [Fact]
    public void The_additional_story_starts_at_the_personalitys_saved_position_and_is_not_refilled()
    {
        using var r = Rig(r =>
        {
            var ch = TalkScriptRig.Save.CharacterData;
            ch.Personality = 2;
            // The array is indexed by personality, so the 1 at index 2 is the level that counts
            // here and the story starts at A_1. With three lines, level 1 is in progress, level 2
            // is at the last line (IsPlayAddStoryEnd) and level 3 is past it (IsPlayedAddStoryEnd,
            // and no longer IsPlayAddStoryNow).
            ch.NowAddStoryLevel = [0, 0, 1, 0, 0, 0, 0, 0, 0, 0];
            r.Init("plan");
        });
        Assert.True(r.Manager.IsPlayAddStoryNow);
        Assert.False(r.Manager.IsPlayAddStoryEnd);
        // Plays writes "-" for a play that shows nothing. The third play gives it because this
        // queue, unlike an Order entry, does not start again.
        Assert.Equal(["A_1", "A_2", "-"], r.Plays(Ident.AdditionalStoriesA, 3));
        TalkScriptRig.Save.CharacterData.NowAddStoryLevel![2] = 2;
        Assert.True(r.Manager.IsPlayAddStoryEnd);
        TalkScriptRig.Save.CharacterData.NowAddStoryLevel![2] = 3;
        Assert.True(r.Manager.IsPlayedAddStoryEnd);
        Assert.False(r.Manager.IsPlayAddStoryNow);
    }

    [Fact]
    public void A_weather_entry_plays_the_key_the_weather_states_choose()
    {
        using var r = Rig();
        // The prefix W_ of the entry has no lines in the plan, so the key can only come from the
        // weather side. The test prepares no weather, which leads to the key for having none, and
        // its voiceId 2 is v_other.
        Assert.Equal(WeatherChecker.NoRandomTalkKey, r.Play(Ident.WeatherRandom));
        Assert.Equal("v_other", r.VoiceClip);
    }

    [Theory]
    [InlineData(Ident.Ear, 0)]      // a talk without entries
    [InlineData(Ident.Time, -1)]    // a negative entry
    [InlineData(Ident.Nose, 0)]     // a talk no file has
    [InlineData(Ident.Num, 0)]      // no identifier at all
    [InlineData(Ident.Cheek, 0)]    // a line the file lacks
    public void NothingToPlayRunsTheCallbackAtOnceAndLeavesTheWindowClosed(Ident ident, int entry)
    {
        using var r = Rig();
        Assert.Null(r.Play(ident, entry));
        // The callback must still run, and exactly once, because a caller waits for it to go on;
        // the rig records the identifier's name for each run.
        Assert.Equal([ident.ToString()], r.Callbacks);
        Assert.False(r.Blocker.Enabled);
    }

    [Fact]
    public void A_line_key_no_line_has_plays_nothing_and_calls_back_at_once()
    {
        using var r = Rig();
        int called = 0;
        // This overload takes a line key directly, without identifier or entry. The counter shows
        // one call for the refused play and one for the played line, the second only after the
        // window has closed.
        Assert.False(r.Manager.Play("NO_SUCH_KEY", false, () => called++, true, null));
        Assert.Equal(1, called);
        Assert.False(r.Window.IsTalk);
        Assert.True(r.Manager.Play("T_B_2", false, () => called++, true, null));
        Assert.Equal("T_B_2", r.Window.Letters!.key);
        r.StepUntilClosed();
        Assert.Equal(2, called);
    }

    [Fact]
    public void BeforeLoadingAndWhileSuppressedNothingPlays_APlayDuringATalkEndsItFirst()
    {
        // The empty callback registers the plan but loads nothing, so the first play meets a
        // manager without talks.
        using var r = Rig(_ => { });
        Assert.Null(r.Play(Ident.Time));
        r.Init("plan");
        r.Manager.SetSuppressTalkFlag(true);
        Assert.True(r.Blocker.Enabled);
        Assert.Null(r.Play(Ident.Time));
        r.Manager.SetSuppressTalkFlag(false);
        // Both refused plays, the one before loading and the suppressed one, have run their
        // callbacks. They took nothing from the queue: the next play still gives T_A_0.
        Assert.Equal(["Time", "Time"], r.Callbacks);

        Assert.Equal("T_A_0", r.Play(Ident.Time));
        Assert.True(r.Blocker.Enabled); // the screen below is shut while the character talks
        // Normal is shuffled, so only the prefix is certain. The third "Time" below comes from the
        // talk this play cut short.
        Assert.Equal("N_", r.Play(Ident.Normal)![..2]);
        Assert.Equal(["Time", "Time", "Time"], r.Callbacks);
        r.StepUntilClosed();
        Assert.Equal(["Time", "Time", "Time", "Normal"], r.Callbacks);
        // the screen below is open again once the window has closed
        Assert.True(r.Session.StepUntil(() => !r.Blocker.Enabled, 150));

        // unless the screen asked for it to stay shut
        r.Play(Ident.Normal);
        // The request is made while the line shows. The 2.5 seconds stepped after the close are as
        // long as the 150 frames in which the blocker opened above, so a blocker still enabled is
        // not just slow.
        r.Manager.SetInputDisable(true);
        r.StepUntilClosed();
        r.Session.StepSeconds(2.5f);
        Assert.True(r.Blocker.Enabled);
    }

    [Fact]
    public void A_literal_text_shows_with_the_voice_of_its_number()
    {
        using var r = Rig();
        // The number 2 indexes the voices of the loaded file, which gives v_other. A null text
        // below is refused like a missing line: false, and the callback runs at once.
        Assert.True(r.Manager.Play("ただいま", false, null, true, 2, -1));
        Assert.Equal("ただいま", r.Text);
        Assert.Equal("v_other", r.VoiceClip);
        Assert.False(r.Manager.Play((string?)null, false, () => r.Callbacks.Add("none"), true, -1, -1));
        Assert.Equal(["none"], r.Callbacks);
    }

    [Fact]
    public void ArgumentsFillTheFirstPlayForGood_ExceptForTheTalksThatKeepTheirRawText()
    {
        using var r = Rig();
        // C_ has a count of 1, so both plays show the same line. The first one replaces {0} in the
        // stored text, which leaves the second argument no placeholder to fill.
        r.Play(Ident.Clothes, args: ["白いワンピース"]);
        r.Play(Ident.Clothes, args: ["セーラー服"]);
        Assert.Equal("白いワンピースの服、似合う？", r.Text);

        r.Play(Ident.IdlingVoiceNormal, args: ["あなた"]);
        r.Play(Ident.IdlingVoiceNormal, args: ["明日"]);
        Assert.Equal("明日のこと、考えてた", r.Text);

        // the memo reminder names the memo of each play
        r.Play(Ident.MemoRemind, args: ["牛乳を買う"]);
        Assert.Equal("メモ「牛乳を買う」、忘れないでね", r.Text);
        // The brackets in the memo must come out unchanged, as part of the argument.
        r.Play(Ident.MemoRemind, args: ["[歯医者] 15時"]);
        Assert.Equal("メモ「[歯医者] 15時」、忘れないでね", r.Text);

        // a placeholder beyond the arguments leaves the text as written
        r.Play(Ident.Skin, args: ["x"]);
        Assert.Equal("{3}が足りない", r.Text);
    }

    [Fact]
    public void MergedFiles_TheEarlierLineOfAKeyWins_TheLaterTalkOfAnIdentifierWins_VoicesIndexTheirOwnFile()
    {
        using var r = Rig(r =>
        {
            TalkScriptRig.Clips("v_second");
            TalkScriptRig.File("second", """
            {
             'Talk': [{'identifier': 'Normal', 'type': 'Order', 'keyFront': ['S_'], 'keyCount': [1]}],
             'Voice': [{'fileName': 'v_second'}],
             'Serif': [
              {'key': 'S_0', 'text': '二つめ', 'voiceId': 0},
              {'key': 'M_0', 'text': '上書きされないはず', 'voiceId': 0}
             ]
            }
            """);
            // A file that does not exist is passed over, and the order of the names decides the
            // merge. Both files number a voice 0: M_0 keeps v_main0 of the plan, while S_0 gets
            // v_second, which stands at index 3 of the merged list.
            r.Init("missing-file", "plan", "second");
        });
        Assert.Equal("S_0", r.Play(Ident.Normal));
        Assert.Equal("v_second", r.VoiceClip);
        Assert.Equal("M_0", r.Play(Ident.Main));
        Assert.Equal("はじめまして", r.Text);
        Assert.Equal("v_main0", r.VoiceClip);
        Assert.Equal(["v_main0", "v_main1", "v_other", "v_second"], r.Manager.SoundList);
    }

    [Fact]
    public void ThePersonalityVariantReplacesTheCommonFile_AndTheFullVoiceVariantPlaysItsAlternativeVoices()
    {
        using var r = Rig(r =>
        {
            TalkScriptRig.Clips("std", "alt");
            var variant = """
            {
             'Talk': [{'identifier': 'Normal', 'type': 'Order', 'keyFront': ['K_'], 'keyCount': [2]}],
             'Voice': [{'fileName': 'std'}, {'fileName': 'alt'}],
             'Serif': [
              {'key': 'K_0', 'text': 'ふつうの声', 'voiceId': 0, 'voiceId2': 1},
              {'key': 'K_1', 'text': '同じ声', 'voiceId': 0, 'voiceId2': 0}
             ]
            }
            """;
            // The suffix -3 matches the personality set below. No file is registered as plain
            // "kuon-11", so K_0 can only come from this variant.
            TalkScriptRig.File("kuon-11-3", variant);
            TalkScriptRig.Save.CharacterData.Personality = 3;
            r.Manager.Init(["plan", "kuon-11"], true);
        });
        Assert.Equal("K_0", r.Play(Ident.Normal));
        Assert.Equal("alt", r.VoiceClip);
        Assert.Equal("K_1", r.Play(Ident.Normal));
        Assert.Equal("std", r.VoiceClip);
        // K_0 has a different second voice, alt, and is listed; K_1 names the same voice twice and
        // adds nothing.
        Assert.Equal([TalkManager.VoicePath + "alt"], r.Manager.IconVoice.Keys);

        TalkScriptRig.Save.CharacterData.EquipFullvoice = Kuon.Data.Records.CharacterData.FullvoiceState.NotEquip;
        r.Manager.Init(["plan", "kuon-11"], true);
        Assert.Equal("K_0", r.Play(Ident.Normal));
        Assert.Equal("std", r.VoiceClip);
        Assert.Empty(r.Manager.IconVoice);
    }

    [Fact]
    public void Has_next_key_looks_without_taking()
    {
        using var r = Rig();
        Assert.True(r.Manager.HasNextKey(Ident.Time, 0));
        Assert.True(r.Manager.HasNextKey(Ident.Time, 0));
        // Entry 2 lies past the two entries of Time. HasNextKey answers false for it, whereas Play
        // falls back to the last entry.
        Assert.False(r.Manager.HasNextKey(Ident.Time, 2));
        Assert.False(r.Manager.HasNextKey(Ident.Cheek, 0)); // its first line is missing
        Assert.Equal("T_A_0", r.Play(Ident.Time));
        Assert.Equal(3, TalkManager.GetTalkCount(r.Manager.GetReaction(Ident.Time), 0));
        Assert.Equal(0, TalkManager.GetTalkCount(r.Manager.GetReaction(Ident.Time), 2));
    }

    /// <summary>
    /// With voices on, the music drops to half while the line shows: 0.87 × 0.5 = 0.435. With
    /// voices off no clip is set and the volume stays put.
    /// </summary>
    [Theory]
    [InlineData(true, 0.87f, 0.435f)]
    [InlineData(false, 0.87f, 0.87f)]
    public void A_voiced_line_lowers_the_music_while_it_is_shown(bool voiceOn, float music, float during)
    {
        using var r = Rig(r =>
        {
            var o = TalkScriptRig.Save.OptionData;
            o.VoiceCheck = voiceOn;
            o.BGMVolume = music;
            // The sound system gets the same volume as the saved option, so the level before the
            // talk equals the one expected after it.
            Kuon.Frame.Sound.SoundSystem.Instance!.SetVolume(Kuon.Frame.Sound.SoundSystem.Division.BGM, music);
            r.Init("plan");
        });
        var sound = Kuon.Frame.Sound.SoundSystem.Instance!;
        r.Play(Ident.Main);
        Assert.Equal(voiceOn ? "v_main0" : null, r.VoiceClip);
        Assert.Equal(during, sound.GetVolume(Kuon.Frame.Sound.SoundSystem.Division.BGM), 3);
        r.StepUntilClosed();
        Assert.Equal(music, sound.GetVolume(Kuon.Frame.Sound.SoundSystem.Division.BGM), 3);
    }

    [Fact]
    public void The_sleeping_breath_plays_voice_eleven_each_second()
    {
        using var r = Rig(r =>
        {
            // Twelve clips make index 11 the last one, b11. The file needs no talks or lines,
            // because the breath takes its voice by number.
            var names = Enumerable.Range(0, 12).Select(i => $"b{i}").ToArray();
            TalkScriptRig.Clips(names);
            TalkScriptRig.File("breath", "{'Talk': [], 'Serif': [], 'Voice': [" + string.Join(",", names.Select(n => $"{{'fileName': '{n}'}}")) + "]}");
            r.Init("breath");
        });
        int plays = 0;
        bool was = false;
        for (int i = 0; i < 150; i++) // 2.5 s; each clip lasts 0.5 s
        {
            r.Session.Step();
            r.Manager.SleepBreath();
            // Counts the frames where the sound goes from silent to playing, so a clip that lasts
            // many frames counts once. Two starts in 2.5 seconds mean the first comes after about
            // a second; a start at zero would make three.
            if (r.Layout.Voice.IsPlaying && !was) plays++;
            was = r.Layout.Voice.IsPlaying;
        }
        Assert.Equal("b11", r.VoiceClip);
        Assert.Equal(2, plays);
    }

    [Fact]
    public void A_damaged_personality_file_is_named_once_and_the_common_file_plays()
    {
        using var content = new Kuon.Tests.Data.Master.TempContent();
        content.Write("Assets/TalkInfo(broken-0)", "{ \"Talk\": [ {");
        // This text goes straight to disk and skips TalkScriptRig.File, so the quotes are replaced
        // here.
        content.Write("Assets/TalkInfo(broken)", Plan.Replace('\'', '"'));
        var error = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts it back even when
        // an assertion fails.
        Console.SetError(error);
        try
        {
            using var r = new TalkScriptRig();
            r.Manager.Init(["broken"], true);
            // The second load meets the damaged file again and must not repeat the message.
            r.Manager.Init(["broken"], true);
            Assert.Equal("T_A_0", r.Play(Ident.Time));
        }
        finally { Console.SetError(before); }
        Assert.Equal(["Kuon: the talk file Assets/TalkInfo(broken-0) cannot be read and is left out (--check-content names its problems)"],
            error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("Kuon:", StringComparison.Ordinal)));
    }
}
