/*
 * Tests the talk previewer, which lists the lines of talk files, plays an edited line through the
 * talk engine, and reloads the character and music. The first tests register small scripts as
 * assets under pv- names and drive a bare TalkDebugController; the later ones build the whole
 * TalkPreviewScene on the sample data. Saved values such as relation level and personality decide
 * which files and animators load, so they are set before Init, the scene build or a reset.
 */
using System.Text;
using Kuon.Data.Master;
using Kuon.Developer;
using Kuon.Engine.Content;
using Kuon.Talk;
using Kuon.TestSupport;
using Kuon.Tests.Talk;
using Line = Kuon.Data.Master.TalkInfo.SerifParam;

namespace Kuon.Tests.Developer;

public class TalkDebugControllerTests
{
    /// <summary>
    /// Builds voice rows in order. A line's voiceId is an index into this list, so the order of the
    /// names matters.
    /// </summary>
    private static string Voices(params string[] names) => string.Join(",", names.Select(n => "{'fileName': '" + n + "'}"));

    /// <summary>
    /// The Talk sheet has one entry with a fixed key count of 2, whatever the number of serif rows.
    /// Callers pass key prefixes that differ between files loaded together, which keeps the joined
    /// keys apart.
    /// </summary>
    private static string Script(string prefix, string voices, string serif) =>
        "{'Talk': [{'identifier': 'Normal', 'type': 'Order', 'keyFront': ['" + prefix + "'], 'keyCount': [2]}], 'Voice': [" + voices + "], 'Serif': [" + serif + "]}";

    /// <summary>
    /// The controller is given the character and the talk manager before Init. Tests compare its
    /// own list with the manager's rows, as the two are separate.
    /// </summary>
    private static TalkDebugController Previewer(TalkScriptRig r)
    {
        var c = r.Layout.Screen.AddComponent<TalkDebugController>();
        c.SetData(r.Character, r.Manager);
        return c;
    }

    private static void Register(string name, string json) => TalkScriptRig.File(name, json);

    /// <summary>
    /// Registers the raw bytes without going through the script helper, so that text which is not
    /// JSON can be served as a talk file.
    /// </summary>
    private static void RegisterText(string name, string text) =>
        Assets.Register(TalkManager.TalkInfoPath + name + ")", () => new TextAsset(name, Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void Voice_numbers_address_the_joined_voice_lists_and_a_silent_line_stays_silent()
    {
        using var r = new TalkScriptRig();
        Register("pv-one", Script("A_", Voices("a0", "a1", "a2"),
            "{'key': 'A_0', 'text': 'いち', 'voiceId': 2}, {'key': 'A_1', 'text': 'に', 'voiceId': -1}"));
        Register("pv-two", Script("B_", Voices("b0", "b1"),
            "{'key': 'B_0', 'text': 'さん', 'voiceId': 1, 'voiceId2': 0}, {'key': 'B_1', 'text': 'よん', 'voiceId': -1, 'voiceId2': -1}"));
        var c = Previewer(r);
        c.Init(["pv-one", "pv-two"]);
        Assert.Equal(["A_0", "A_1", "B_0", "B_1"], c.TextData.Select(l => l.key));
        // pv-one brings three voices, so numbers in pv-two move up by 3: voiceId 1 becomes 4 and
        // voiceId2 0 becomes 3. The silent value -1 must not be shifted, or it would turn into
        // voice 2. A voiceId2 absent from the JSON also reads as -1.
        Assert.Equal([2, -1, 4, -1], c.TextData.Select(l => l.voiceId));
        Assert.Equal([-1, -1, 3, -1], c.TextData.Select(l => l.voiceId2));
        // the engine joined the same lists the same way
        Assert.Equal(4, r.Manager.GetSerif("B_0")!.voiceId);
        // the loaded table is untouched
        var table = (TalkInfo)Assets.Load(TalkManager.TalkInfoPath + "pv-two)", typeof(object))!;
        // Were the shift written into the loaded table, this would read 4, and another Init on the
        // same table could shift it again.
        Assert.Equal(1, table.SerifSheet.Param[0].voiceId);
    }

    [Fact]
    public void A_personality_variant_loads_before_the_plain_file()
    {
        using var r = new TalkScriptRig();
        TalkScriptRig.Save.CharacterData.Personality = 2;
        Register("pv-var", Script("P_", "", "{'key': 'P_0', 'text': 'ふつう'}"));
        Register("pv-var-2", Script("P_", "", "{'key': 'P_0', 'text': 'とくべつ'}"));
        Register("pv-plain", Script("Q_", "", "{'key': 'Q_0', 'text': 'ただの'}"));
        var c = Previewer(r);
        c.Init(["pv-var", "pv-plain"]);
        // With personality 2 the name with -2 at its end is tried first. pv-plain has no such
        // variant and falls back to the plain file.
        Assert.Equal(["とくべつ", "ただの"], c.TextData.Select(l => l.text));
    }

    [Fact]
    public void Playing_overwrites_the_engine_row_of_its_key_only()
    {
        using var r = new TalkScriptRig();
        TalkRig.Options.VoiceCheck = false;
        Register("pv-play", Script("C_", Voices("c0", "c1"),
            "{'key': 'C_0', 'text': 'もと', 'voiceId': 0, 'voiceId2': -1}, {'key': 'C_1', 'text': 'べつ', 'voiceId': 0, 'voiceId2': 1}"));
        var c = Previewer(r);
        c.Init(["pv-play"]);
        // An edited line as the preview would hand it over: its voiceId is already an index into
        // the joined list.
        var edited = new Line { key = "C_0", text = "かえた", voiceId = 1, voiceId2 = -1, motionNo = 3, statement = "" };
        c.Play(edited, true);
        var row = r.Manager.GetSerif("C_0")!;
        Assert.Equal((1, "かえた", 3), (row.voiceId, row.text, row.motionNo));
        Assert.True(r.Manager.IsTalk);
        // With true as second argument, voiceId2 goes into the engine row when it is not -1. C_0
        // had -1 and kept voiceId 1; C_1 gets 1 in place of its 0.
        c.Play(new Line { key = "C_1", text = "べつ", voiceId = 0, voiceId2 = 1 }, true);
        Assert.Equal(1, r.Manager.GetSerif("C_1")!.voiceId);

        // The tuples are copied out now, so the comparison after Play shows any change made to the
        // live rows. An unknown key must change none of them.
        var before = r.Manager.TextData.Select(l => (l.key, l.text, l.voiceId, l.motionNo, l.statement)).ToList();
        r.Manager.Stop();
        c.Play(new Line { key = "NO_SUCH", text = "x", voiceId = 1, motionNo = 9 }, false);
        Assert.Equal(before, r.Manager.TextData.Select(l => (l.key, l.text, l.voiceId, l.motionNo, l.statement)));
    }

    [Fact]
    public void A_missing_file_is_skipped_and_a_damaged_one_lists_nothing_with_its_file_and_row()
    {
        using var r = new TalkScriptRig();
        using var log = new LogCapture();
        Register("pv-ok", Script("D_", Voices("d0"), "{'key': 'D_0', 'text': 'よし', 'voiceId': 0}"));
        var c = Previewer(r);
        c.Init(["pv-missing", "pv-ok"]);
        Assert.Equal(["D_0"], c.TextData.Select(l => l.key));
        Assert.True(log.Any("会話ファイルがありません: pv-missing"));

        // The list holds one voice, so only index 0 is valid and 5 is out of range. Rows count
        // from 0, which makes E_1 row 1 in the message.
        Register("pv-badvoice", Script("E_", Voices("e0"), "{'key': 'E_0', 'text': 'x', 'voiceId': 0}, {'key': 'E_1', 'text': 'y', 'voiceId': 5}"));
        c.Init(["pv-ok", "pv-badvoice"]);
        // One damaged file empties the whole list, including the lines of pv-ok, unlike a missing
        // file, which costs only its own lines.
        Assert.Empty(c.TextData);
        Assert.Contains(c.Problems, p => p.Contains("Assets/TalkInfo(pv-badvoice).json: sheet Serif, row 1, field voiceId"));

        RegisterText("pv-notjson", "{ not json");
        c.Init(["pv-ok", "pv-notjson"]);
        Assert.Empty(c.TextData);
        Assert.Contains(c.Problems, p => p.Contains("pv-notjson"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void A_level_outside_0_to_11_lists_nothing_with_a_message(int level)
    {
        using var r = new TalkScriptRig();
        TalkScriptRig.Save.CharacterData.NowRelationLevel = level;
        var c = Previewer(r);
        // Init without names chooses the files by the saved relation level. The cases -1 and 12
        // lie just outside the two ends of the range.
        c.Init();
        Assert.Empty(c.TextData);
        Assert.Equal(["関係レベル" + level + "は0から11の範囲外です"], c.Problems);
    }

    [Fact]
    public void The_preview_scene_lists_the_sample_home_files_and_a_tapped_line_plays()
    {
        using var r = new TalkScriptRig();
        TalkScriptRig.Save.CharacterData.NowRelationLevel = 0;
        var scene = TalkPreviewScene.Build();
        r.Session.Step(2);
        var previewer = scene.previewer!;
        Assert.NotEmpty(previewer.TextData);
        Assert.Empty(previewer.Problems);
        // Play finds the engine row by key, so a key listed twice would make one of the lines
        // impossible to address.
        Assert.Equal(previewer.TextData.Count, previewer.TextData.Select(l => l.key).Distinct().Count());
        scene.ShowPage(-1);
        // Page -1 wraps to the last page. With ten lines a page, 23 lines give (23 + 9) / 10 - 1 =
        // 2, the third page counted from 0.
        Assert.Equal((previewer.TextData.Count + 9) / 10 - 1, scene.Page);
        scene.ShowPage(0);
        scene.lineButtons[1].OnClick.Invoke();
        r.Session.Step(2);
        var manager = scene.GameObject.GetComponent<TalkManager>()!;
        Assert.True(manager.IsTalk);
        Assert.Equal(previewer.TextData[1].key, manager.LastExeKey);
    }

    [Fact]
    public void Every_music_row_gets_one_handle_that_plays_and_stops_it_as_the_options_allow()
    {
        using var r = new TalkScriptRig();
        TalkScriptRig.Save.CharacterData.NowRelationLevel = 0;
        var scene = TalkPreviewScene.Build();
        r.Session.Step(2);
        var previewer = scene.previewer!;
        var rows = previewer.bgmSound!.Param;
        Assert.NotEmpty(rows);
        // Tag holds the row number. The sequence must match exactly, so there is neither a gap nor
        // a second handle for a row.
        Assert.Equal(Enumerable.Range(0, rows.Count), previewer.sounds.Select(s => (int)s.Tag));
        // a second load makes no more
        previewer.Reset();
        // The reset loads behind the overlay, so the count is only meaningful once that has gone.
        r.Session.StepUntil(() => !Kuon.Frame.Scenes.LoadSystem.Instance!.IsLoadingUI, 600);
        Assert.Equal(rows.Count, previewer.sounds.Count);
        var sound = Kuon.Frame.Sound.SoundSystem.Instance!;
        const Kuon.Frame.Sound.SoundSystem.Division Bgm = Kuon.Frame.Sound.SoundSystem.Division.BGM;
        TalkScriptRig.Save.OptionData.BGMCheck = true;
        // The index wraps round the rows: with 5 rows, 6 becomes 1. With a single row both sides
        // give 0.
        scene.ShowBgm(rows.Count + 1);
        Assert.Equal(1 % rows.Count, scene.Bgm);
        Assert.Equal($"BGM {scene.Bgm}: {rows[scene.Bgm].name}", scene.bgmLabel!.Value);
        previewer.BGMPlay(scene.Bgm);
        r.Session.Step(2);
        Assert.True(sound.IsPlaying(Bgm));
        previewer.BGMStop(scene.Bgm);
        // The music need not end at once; 2.5 seconds of stepped time pass before it must be
        // silent.
        r.Session.StepSeconds(2.5f);
        Assert.False(sound.IsPlaying(Bgm));
        // with the music switched off in the options nothing plays; an unknown row is one log line
        TalkScriptRig.Save.OptionData.BGMCheck = false;
        // Row 0 exists, so the option alone is what keeps the music from playing.
        previewer.BGMPlay(0);
        r.Session.Step(2);
        Assert.False(sound.IsPlaying(Bgm));
        // These are the indexes just past either end. Neither call may throw.
        previewer.BGMPlay(rows.Count);
        previewer.BGMStop(-1);
    }

    [Fact]
    public void A_reset_reloads_the_animator_of_the_saved_personality_and_level_through_the_loading_overlay()
    {
        using var r = new TalkScriptRig();
        TalkScriptRig.Save.CharacterData.NowRelationLevel = 1;
        TalkScriptRig.Save.CharacterData.Personality = 2;
        var scene = TalkPreviewScene.Build();
        r.Session.Step(2);
        var loads = Kuon.Frame.Scenes.LoadSystem.Instance!;
        Assert.True(r.Session.StepUntil(() => !loads.IsLoadingUI, 600));
        var chara = scene.GetComponentInChildren<Kuon.Home.CharacterLoader>()!;
        var row = chara.charaTable!.Param.First(p => (int)p.personalID == 2);
        // The row is chosen by personality and the animator within it by relation level, so level
        // 1 takes anime[1].
        Assert.Equal(Kuon.Home.CharacterLoader.Folder + row.anime[1], chara.AnimatorPath);
        // The level changes after the first load has finished, so only the reset can bring in
        // anime[2].
        TalkScriptRig.Save.CharacterData.NowRelationLevel = 2;
        scene.previewer!.ResetDiet();
        // No frame is stepped in between: the overlay must be up when ResetDiet returns, and the
        // path is read only after it has closed.
        Assert.True(loads.IsLoadingUI);
        Assert.True(r.Session.StepUntil(() => !loads.IsLoadingUI, 600));
        Assert.Equal(Kuon.Home.CharacterLoader.Folder + row.anime[2], chara.AnimatorPath);
        Assert.Equal("DIETMODE_0_0", scene.previewer.TextData[0].key);
    }

    [Fact]
    public void The_previewer_shows_her_own_model_and_its_controls_lie_above_the_talk_window()
    {
        using var r = new TalkScriptRig();
        TalkScriptRig.Save.CharacterData.NowRelationLevel = 1;
        var scene = TalkPreviewScene.Build();
        r.Session.Step(2);
        Assert.True(r.Session.StepUntil(() => !Kuon.Frame.Scenes.LoadSystem.Instance!.IsLoadingUI, 600));
        var chara = scene.GetComponentInChildren<Kuon.Home.CharacterLoader>()!;
        Assert.NotNull(chara.model);
        Assert.Null(chara.standIn);
        Assert.Null(scene.GetComponentInChildren<Kuon.Demo.StandInFace>(true));

        var window = scene.GameObject.GetComponentInChildren<TalkController>()!.Transform.Find("Window")!.RectTransform!.WorldRect;
        foreach (var name in new[] { "BgmPrev", "BgmLabel", "BgmNext", "BgmPlay", "BgmStop", "Prev", "PageLabel", "Next", "PaidVoice" })
        {
            var control = scene.Transform.Find(name)!.RectTransform!.WorldRect;
            // World rectangles are compared, as the controls and the window have different
            // parents. Y grows upwards, so the bottom edge of a control must lie above the top
            // edge of the window.
            Assert.True(control.YMin > window.YMax, $"{name} ({control}) runs into the talk window ({window})");
        }
    }
}
