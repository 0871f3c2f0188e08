/*
 * Plays stored memories through the replay screen and checks the talk lines, fades, music, noise,
 * voice listening and the way back to the album. Each test builds its own ReplayRig, opens a row
 * with Replay, then steps frames until a line, a quiet window or the album is reached. Replay
 * returns while the screen is still black, so lines come only after further steps. The rig's own
 * stepping helpers note new lines in Shown, whereas Session.Step advances frames without noting
 * any, so a test that compares Shown must step through the rig while a line is up.
 */
using Kuon.Album.Memories;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Talk;
using Kuon.TestSupport;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using State = Kuon.Album.Memories.ReminiscenceScene.State;
using Tag = Kuon.Data.Master.ReminiscenceInfo.Tag.categoryTag;

namespace Kuon.Tests.Album.Memories;

public sealed class ReminiscenceSceneTests
{
    /// <summary>
    /// Reads the live database object, so it works only while a rig is up.
    /// </summary>
    private static bool InEvent => DataBase.Instance!.IsInEvolutionEvent;

    [Fact]
    public void A_plain_memory_fades_in_after_a_second_plays_its_talk_then_fades_out_and_returns_to_the_memories()
    {
        // Disposal clears the static return hook and unregisters the rig's talk file, so the rig
        // must not outlive its test.
        using var rig = new ReplayRig();
        rig.Replay(ReplayRig.Memory(Ident.Memory, 0));
        var scene = rig.Scene;
        Assert.Equal(1f, scene.FadeAlpha);
        // frames of 1/60 s: 0.95 s, 1.75 s, 2.6 s
        rig.Session.Step(57);
        Assert.Equal(State.WaitLoadFade, scene.CurrentState);
        Assert.Equal(1f, scene.FadeAlpha);
        // 1.75 s is 0.75 s into a fade of 1.5 s that starts after one second, so alpha should be
        // near 0.5; the range leaves room for frame rounding.
        rig.Session.Step(48);
        Assert.InRange(scene.FadeAlpha, 0.3f, 0.7f);
        rig.Session.Step(51);
        Assert.Equal(0f, scene.FadeAlpha);
        Assert.False(scene.fadeEffectImage!.GameObject.ActiveSelf);
        Assert.Equal("MEMORY_0_0", rig.Line);
        Assert.True(InEvent);
        // Stepping through the rig here is what puts MEMORY_0_0 into Shown, since the frames
        // before it went through Session.Step.
        Assert.True(rig.StepUntil(() => scene.CurrentState == State.FadeOut));
        Assert.False(rig.Talk.IsTalk);
        Assert.False(InEvent);
        // the fade-out waits a second, then darkens over one and a half
        rig.Session.Step(54);
        Assert.Equal(0f, scene.FadeAlpha);
        // 54 + 51 frames make 1.75 s again, the middle of the darkening, and the return hook must
        // not have run yet.
        rig.Session.Step(51);
        Assert.InRange(scene.FadeAlpha, 0.3f, 0.7f);
        Assert.Equal(0, rig.Returns);
        rig.UntilAlbum();
        Assert.Equal(1, rig.Returns);
        Assert.False(InEvent);
        Assert.Equal(["MEMORY_0_0"], rig.Shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_users_music_plays_only_with_the_music_option_on_and_is_gone_in_the_album(bool music)
    {
        using var rig = new ReplayRig(s => { s.OptionData.BGMCheck = music; s.OptionData.BGMId = 1; });
        rig.Replay(ReplayRig.Memory(Ident.Memory, 0));
        rig.UntilLine("MEMORY_0_0");
        Assert.Equal(music, rig.MusicPlaying);
        rig.UntilAlbum();
        // The music is checked 2.5 s after the album is at rest, not at the moment of arrival.
        rig.Session.StepSeconds(2.5f);
        Assert.False(rig.MusicPlaying);
    }

    [Fact]
    public void The_back_key_mid_talk_returns_to_the_album_at_once_and_ends_the_event_and_the_listening()
    {
        using var rig = new ReplayRig();
        rig.Replay(ReplayRig.Memory(Ident.AddMemoryVoice, 2));
        rig.UntilLine("ADDMEMORYVOICE_2_0");
        Assert.Equal(ReminiscenceScene.StartDictionary, VoiceController.Instance!.DicName);
        Assert.True(InEvent);
        rig.App.Back();
        // Three frames are far fewer than the one-second wait and 1.5 s darkening of a normal end,
        // so leaving this soon shows that the fade-out was skipped.
        rig.Step(3);
        Assert.NotEqual(ReminiscenceScene.SceneName, rig.App.MainScene);
        Assert.False(InEvent);
        // Passes both when the controller is gone and when it remains without a dictionary.
        Assert.Null(VoiceController.Instance?.DicName);
        rig.UntilAlbum();
        Assert.Equal(1, rig.Returns);
        // Inactive objects are searched too, so a replay that was only switched off would still be
        // found.
        Assert.Empty(EngineObject.FindObjectsOfType<ReminiscenceScene>(includeInactive: true));
    }

    [Fact]
    public void The_question_round_answers_each_of_the_five_words_once_in_the_order_asked_then_closes()
    {
        using var rig = new ReplayRig();
        rig.Replay(ReplayRig.Memory(Ident.AddMemoryVoice, 2, Tag.VoiceTraining1));
        Assert.True(rig.Scene.voiceRecoIcon!.ActiveSelf);
        rig.UntilLine("S_8_0");
        // The ask line shows before the choice opens, and the question dictionary and lists are
        // read only once the choice is on.
        Assert.True(rig.StepUntil(() => rig.Scene.talkChoice!.IsOn));
        Assert.Equal(ReminiscenceScene.QuestionDictionary, VoiceController.Instance!.DicName);
        Assert.Equal(["アラーム", "カレンダー", "便利メモ", "カメラ", "クローゼット"], rig.Scene.questionList);
        // The numbers run parallel to the words above: index 3 pairs 43 with カメラ, and index 4
        // pairs 45 with クローゼット, as 44 is not used.
        Assert.Equal([40, 41, 42, 43, 45], rig.Scene.questionNumList);
        // each word's keyword number asks about it; the asked one is not offered again
        var said = new (int Word, string Answer, string Topic)[] { (43, "S_5_0", "カメラ"), (40, "S_2_0", "アラーム"), (45, "S_6_0", "クローゼット"), (41, "S_3_0", "カレンダー"), (42, "S_4_0", "便利メモ") };
        for (int i = 0; i < said.Length; i++)
        {
            // Say retries each frame until the choice is on and the controller accepts the number,
            // so no separate wait is needed.
            rig.Say(said[i].Word);
            rig.UntilLine(said[i].Answer);
            Assert.Equal(said[i].Topic, rig.Scene.choiceCommand);
            // After the fifth answer nothing is left to ask, so S_7_0 is expected four times and
            // the closing entry follows directly.
            if (i < said.Length - 1)
            {
                rig.UntilLine("S_7_0");
                Assert.True(rig.StepUntil(() => rig.Scene.talkChoice!.IsOn));
                Assert.DoesNotContain(said[i].Topic, rig.Scene.questionList);
                // After the first answer 5 - 1 - 0 = 4 words remain; after the fourth, 5 - 1 - 3 =
                // 1.
                Assert.Equal(said.Length - 1 - i, rig.Scene.questionList.Count);
            }
        }
        rig.UntilLine("ADDMEMORYVOICE_3_0");
        rig.UntilAlbum();
        Assert.Equal(["ADDMEMORYVOICE_2_0", "S_8_0", "S_5_0", "S_7_0", "S_2_0", "S_7_0", "S_6_0", "S_7_0", "S_3_0", "S_7_0", "S_4_0", "ADDMEMORYVOICE_3_0"], rig.Shown);
    }

    [Fact]
    public void A_value_that_is_none_of_the_five_plays_no_answer()
    {
        using var rig = new ReplayRig();
        rig.Replay(ReplayRig.Memory(Ident.AddMemoryVoice, 2));
        rig.UntilLine("S_8_0");
        Assert.True(rig.StepUntil(() => rig.Scene.talkChoice!.IsOn));
        // Calls the handler directly, because a word outside the list has no keyword number to
        // say.
        rig.Scene.QuestionKuon("天気");
        rig.Step(120);
        // S_8_0 is the first ask itself and is already in Shown, so it is exempt; any other S_ key
        // would be an answer or a repeated ask.
        Assert.DoesNotContain(rig.Shown, k => k.StartsWith("S_", StringComparison.Ordinal) && k != "S_8_0");
        Assert.Equal(-1, rig.Scene.choiceCommandNum);
    }

    [Fact]
    public void The_microphone_mark_shows_for_the_voice_question_memory_only()
    {
        using var rig = new ReplayRig();
        // Entry 3 with the default tag still shows the mark, so it depends on neither the question
        // entry nor a voice tag.
        rig.Replay(ReplayRig.Memory(Ident.AddMemoryVoice, 3));
        Assert.True(rig.Scene.voiceRecoIcon!.ActiveSelf);
        // entry 3 is no question round: its talk, then the fade-out
        rig.UntilAlbum();
        Assert.Equal(["ADDMEMORYVOICE_3_0"], rig.Shown);
        // Replaying on the same rig also proves that the mark and the dictionary do not carry over
        // from the voice memory.
        rig.Replay(ReplayRig.Memory(Ident.Memory, 0));
        Assert.False(rig.Scene.voiceRecoIcon!.ActiveSelf);
        Assert.Null(VoiceController.Instance!.DicName);
    }

    [Fact]
    public void The_first_memory_stops_the_music_then_shows_the_noise_only_during_its_fourth_line()
    {
        using var rig = new ReplayRig(s => { s.OptionData.BGMCheck = true; s.OptionData.BGMId = 1; });
        rig.Replay(ReplayRig.Memory(Ident.Memory, ReminiscenceScene.ErrorEntry));
        rig.UntilLine("MEMORY_1_0");
        Assert.True(rig.MusicPlaying);
        Assert.False(rig.Noise);
        // MEMORY_2_ has a key count of 0 in the script, so MEMORY_3_0 is the second line shown and
        // MEMORY_4_0 the third.
        rig.UntilLine("MEMORY_3_0");
        Assert.False(rig.MusicPlaying);
        Assert.False(rig.Noise);
        rig.UntilLine("MEMORY_4_0");
        Assert.True(rig.Noise);
        Assert.True(rig.StepUntil(() => rig.Line != "MEMORY_4_0"));
        // Between lines Line can be null, and then the noise must already be off; it may linger
        // only if MEMORY_5_0 is already up.
        Assert.True(rig.Noise == false || rig.Line == "MEMORY_5_0");
        rig.UntilLine("MEMORY_5_0");
        // Allows at most 60 frames, one second, and the next check makes sure the line is still
        // showing by then.
        Assert.True(rig.StepUntil(() => !rig.Noise, 60), "the noise outlasts its line");
        Assert.Equal("MEMORY_5_0", rig.Line);
        rig.UntilAlbum();
        Assert.Equal(["MEMORY_1_0", "MEMORY_3_0", "MEMORY_4_0", "MEMORY_5_0"], rig.Shown);
    }

    [Fact]
    public void An_additional_story_goes_on_one_main_part_per_tap_with_a_vibration_each_under_its_anniversary_wall()
    {
        using var rig = new ReplayRig();
        rig.Replay(ReplayRig.Memory(Ident.AddMemoryA, 0, Tag.Anniversary2));
        var wall = rig.Scene.wallMark!;
        Assert.True(wall.wallBase!.ActiveSelf);
        Assert.True(wall.markArray[2]!.ActiveSelf);
        Assert.False(wall.markArray[0]!.ActiveSelf);
        rig.UntilLine("ADDMEMORYA_0_0");
        // Quiet means the talk has ended and the window accepts input; a tap sent earlier might
        // not count.
        rig.UntilQuiet();
        Assert.Equal(State.AddStoryMain, rig.Scene.CurrentState);
        var tapArea = AppHarness_Find(rig, "TapArea");
        // The host counts vibrations for the whole session, so only the difference across the
        // three taps is compared.
        int before = rig.Vibrations;
        foreach (var part in new[] { "ADDMEMORYMAINA_0_0", "ADDMEMORYMAINA_0_1", "ADDMEMORYMAINA_0_2" })
        {
            // nothing goes on without a tap
            rig.Step(30);
            Assert.Null(rig.Line);
            rig.App.Tap(tapArea);
            rig.UntilLine(part);
            rig.UntilQuiet();
        }
        Assert.Equal(before + 3, rig.Vibrations);
        // No fourth tap is made: the end of the last part alone must lead to the fade-out.
        Assert.Equal(State.FadeOut, rig.Scene.CurrentState);
        rig.UntilAlbum();
        Assert.Equal(["ADDMEMORYA_0_0", "ADDMEMORYMAINA_0_0", "ADDMEMORYMAINA_0_1", "ADDMEMORYMAINA_0_2"], rig.Shown);
    }

    private static GameObject AppHarness_Find(ReplayRig rig, string name) => Screens.AppHarness.Find(rig.Scene.GameObject, name);

    [Theory]
    [InlineData(Tag.Anniversary0, 0)]
    [InlineData(Tag.Anniversary1, 1)]
    [InlineData(Tag.Anniversary5, 5)]
    [InlineData(Tag.DefaultStory, -1)]
    public void An_additional_story_without_main_parts_fades_out_after_its_talk_and_its_wall_follows_the_anniversary(Tag tag, int mark)
    {
        // Personality 1 differs from marks 0 and 5, so those rows show that an anniversary tag
        // outranks the saved personality.
        using var rig = new ReplayRig(s => s.CharacterData.Personality = 1);
        // Entry 1 has a main-part count of 0 in the script, so the story has nothing to wait for a
        // tap for.
        rig.Replay(ReplayRig.Memory(Ident.AddMemoryA, 1, tag));
        var wall = rig.Scene.wallMark!;
        Assert.True(wall.wallBase!.ActiveSelf);
        // a tag that names no anniversary shows the saved personality's mark
        int shown = mark < 0 ? 1 : mark;
        // Slots of the array may be null and are skipped; among the rest exactly the expected mark
        // may be active.
        for (int i = 0; i < wall.markArray.Length; i++)
            if (wall.markArray[i] is { } m) Assert.Equal(i == shown, m.ActiveSelf);
        rig.UntilLine("ADDMEMORYA_1_0");
        rig.UntilQuiet();
        Assert.Equal(State.FadeOut, rig.Scene.CurrentState);
        rig.UntilAlbum();
    }

    [Fact]
    public void A_plain_memory_hides_the_wall()
    {
        using var rig = new ReplayRig();
        // The anniversary tag is set on purpose: with a plain Memory identifier it must not bring
        // up the wall.
        rig.Replay(ReplayRig.Memory(Ident.Memory, 0, Tag.Anniversary2));
        Assert.False(rig.Scene.wallMark!.wallBase!.ActiveSelf);
    }

    [Theory]
    [InlineData("no-such-memory-file", Ident.Memory, 0)]
    [InlineData(ReplayRig.File, Ident.Event, 0)]
    [InlineData(ReplayRig.File, Ident.Memory, 2)]
    [InlineData("", Ident.Memory, 0)]
    public void A_memory_whose_talk_is_missing_plays_nothing_fades_out_and_returns(string file, Ident ident, int no)
    {
        using var rig = new ReplayRig();
        rig.Replay(ReplayRig.Memory(ident, no, file: file));
        Assert.True(rig.StepUntil(() => rig.Scene.CurrentState == State.FadeOut, 400));
        rig.UntilAlbum();
        Assert.Empty(rig.Shown);
        Assert.Equal(1, rig.Returns);
    }

    [Theory]
    [InlineData(3, 2, "kuon/kuon-lv3", false)]
    [InlineData(0, 2, "kuon/kuon-lv1", true)]
    [InlineData(20, 0, "kuon/kuon-lv11", true)]
    [InlineData(3, 12, "kuon/kuon-lv3", true)]
    public void She_is_built_at_the_memorys_level_and_personality_clamped_into_range(int level, int personality, string animator, bool told)
    {
        using var rig = new ReplayRig();
        rig.Replay(ReplayRig.Memory(Ident.Memory, 0, level: level, personality: (CharaInfo.Personality.PersonalId)personality));
        var loader = rig.Scene.characterLoader!;
        Assert.True(loader.HasModel);
        Assert.Equal(told, rig.App.Log.Any("The memory \"おもいで\" names"));
        var table = loader.charaTable!.Param;
        int p = Math.Clamp(personality, 0, 8);
        int l = Math.Clamp(level, 1, 11);
        // The anime array is indexed by the level itself, not by level minus one, and the row is
        // found by personality id rather than position.
        Assert.Equal("Character/" + table.First(r => (int)r.personalID == p).anime[l], loader.AnimatorPath);
        Assert.EndsWith(animator, loader.AnimatorPath);
        // the saved relation stays as it is
        Assert.Equal(11, rig.Save.CharacterData.NowRelationLevel);
    }

    [Fact]
    public void The_users_name_enters_the_title_as_typed()
    {
        using var rig = new ReplayRig(s => s.UserData.Name = "<b>ク</b>");
        rig.Replay(ReplayRig.Memory(Ident.Memory, 0, title: "<name>との\n思い出"));
        // The name is wrapped in noparse so its own tags appear as text, while the title's line
        // break is kept.
        Assert.Equal("<noparse><b>ク</b></noparse>との\n思い出", rig.Scene.titleText!.Value);
    }

    [Fact]
    public void Fifty_replays_leave_no_event_no_music_no_listening_and_no_replay_behind()
    {
        using var rig = new ReplayRig(s => s.OptionData.BGMCheck = true);
        for (int i = 0; i < 50; i++)
        {
            // Even rounds open the voice memory and odd ones the plain memory, so each kind is
            // left 25 times and follows the other.
            rig.Replay(ReplayRig.Memory(i % 2 == 0 ? Ident.AddMemoryVoice : Ident.Memory, i % 2 == 0 ? 2 : 0));
            // 2.6 s is just past the one-second wait and the 1.5 s fade-in, so Back arrives after
            // the screen has cleared.
            rig.Session.StepSeconds(2.6f);
            rig.App.Back();
            rig.UntilAlbum();
        }
        Assert.Equal(50, rig.Returns);
        rig.Session.StepSeconds(2.5f);
        Assert.False(rig.MusicPlaying);
        Assert.False(InEvent);
        Assert.Null(VoiceController.Instance?.DicName);
        // A missing controller counts as an empty stack; otherwise every listening that was pushed
        // must have been popped.
        Assert.Equal(0, VoiceController.Instance?.StackCount ?? 0);
        Assert.Empty(EngineObject.FindObjectsOfType<ReminiscenceScene>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<TalkManager>(includeInactive: true));
    }
}
