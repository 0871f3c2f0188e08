/*
 * Plays the shipped talk files through the real talk manager and checks that every line the
 * screens ask for exists. HomeTalks turns the talk identifiers and the two master data sheets into
 * pairs of identifier and entry count, and the first test plays each entry at each relation level
 * from 0 to 11. The other tests check the fully voiced main line and the files of three further
 * screens. In all of them the save record and the character data are set first where they matter,
 * then Init loads the talks, and only then is Play called.
 */
using Kuon.Data.Master;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Talk;

/// <summary>
/// The shipped talk files, loaded by the real engine as each screen loads them: every talk the home,
/// its selectors, idle chatter, voice keywords and reports play has a line at every relation level.
/// </summary>
public class SampleTalkSetTests
{
    /// <summary>
    /// Each part is asked for entries 0 to 3.
    /// </summary>
    private static readonly Ident[] BodyParts = [Ident.Hair, Ident.Eye, Ident.Ear, Ident.Cheek, Ident.Nose, Ident.Lip, Ident.Neck, Ident.Body, Ident.Shoulder, Ident.Arm];

    /// <summary>Identifier and the entries that must each play a line of their own.</summary>
    private static IEnumerable<(Ident Ident, int Entries)> HomeTalks(CharaInfo info, HomeVoiceInfo voices)
    {
        yield return (Ident.Main, 1);
        yield return (Ident.Normal, 1);
        yield return (Ident.Time, 9);
        foreach (var job in new[] { Ident.JobOffice, Ident.JobHouse, Ident.JobStudent, Ident.JobOther }) yield return (job, 9);
        yield return (Ident.EarlyMonth, 12);
        yield return (Ident.LateMonth, 12);
        // Follows the size of the enum, so a new event needs a line in the shipped files at each
        // level.
        yield return (Ident.Event, Enum.GetValues<CharaInfo.Talk.Event>().Length);
        foreach (var part in BodyParts) yield return (part, 4);
        foreach (var i in new[] { Ident.Alarm, Ident.Morning, Ident.MorningLate, Ident.MorningSchedule, Ident.MorningDate, Ident.SituMorn, Ident.SetAlarm,
                     Ident.WeatherRandom, Ident.WeatherHighTouch, Ident.TapClothes, Ident.VoiceHomeTap, Ident.PersonalityComment, Ident.NoReaction })
            yield return (i, 1);
        yield return (Ident.SituAlarm, 6);
        yield return (Ident.MemoRemind, 6);
        yield return (Ident.CalendarRemind, 3);
        yield return (Ident.WeatherConcierge, 6);
        yield return (Ident.Memory, 9); // the statements
        // A row names one entry, but the entries below it are demanded too: keyNo 4 asks for 0 to
        // 4. Rows that share an identifier repeat some checks, which does no harm.
        foreach (var row in info.IdlingTalkSheet.Param) yield return (row.identifier, row.keyNo + 1);
        // A voice row can name several identifiers; Num among them is skipped, so no line is
        // demanded for it.
        foreach (var row in voices.TalkVoiceSheet.Param)
            foreach (var i in row.identifier.Where(i => i != Ident.Num)) yield return (i, 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void Every_home_talk_has_its_lines_at_every_level(int personality)
    {
        using var r = new TalkScriptRig();
        var info = MasterDataLoader.Load<CharaInfo>("Assets/CharaInfo")!;
        var voices = MasterDataLoader.Load<HomeVoiceInfo>("Assets/HomeVoiceInfo")!;
        TalkScriptRig.Save.CharacterData.Personality = personality;
        // The personality is set in the save record and as the character's own row, so that the
        // two agree. First throws if the sheet has no such row.
        r.Character.charaInfo = info.TableSheet.Param.First(p => (int)p.personalID == personality);
        var missing = new List<string>();
        for (int level = 0; level <= 11; level++)
        {
            // Level and story progress are set before Init, so that the talks are loaded for this
            // level from the start of the main story.
            TalkScriptRig.Save.CharacterData.NowRelationLevel = level;
            TalkScriptRig.Save.UserData.MainStory = 0;
            r.Manager.Init(-1, true);
            // Guards the index on the next line: a list that is too short fails here with a clear
            // message instead of an exception.
            Assert.True(r.Manager.SoundList.Count > TalkManager.SleepBreathId);
            Assert.Equal("kuon_sleep_breath", r.Manager.SoundList[TalkManager.SleepBreathId]);
            foreach (var (ident, entries) in HomeTalks(info, voices))
                for (int e = 0; e < entries; e++)
                {
                    string? key = r.Play(ident, e);
                    // Misses are collected, so one run names them all. A key has to start with its
                    // identifier and entry: Time entry 3 needs TIME_3_, so TIME_3_0 passes and
                    // TIME_4_0 is reported. A MAIN key is accepted for these too, which also
                    // covers MAIN11_0, where no underscore follows the name. WeatherRandom only
                    // has to give a WEA key.
                    if (key == null) missing.Add($"level {level}: {ident} entry {e}");
                    else if (ident == Ident.WeatherRandom ? !key.StartsWith("WEA", StringComparison.Ordinal) : !key.StartsWith($"{ident.ToString().ToUpperInvariant()}_{(ident == Ident.Main ? "" : e + "_")}", StringComparison.Ordinal) && !key.StartsWith("MAIN", StringComparison.Ordinal))
                        missing.Add($"level {level}: {ident} entry {e} played {key}");
                }
            // This story is demanded at the top level only.
            if (level == 11 && r.Play(Ident.AdditionalStoriesA) == null) missing.Add("level 11: the additional story");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_fully_voiced_variant_plays_its_own_voice_and_shows_the_speaker_mark()
    {
        using var r = new TalkScriptRig();
        var info = MasterDataLoader.Load<CharaInfo>("Assets/CharaInfo")!;
        r.Character.charaInfo = info.TableSheet.Param[0];
        // At level 11 the main line is the fully voiced one, with a clip name of its own kind.
        TalkScriptRig.Save.CharacterData.NowRelationLevel = 11;
        r.Manager.Init(-1, true);
        Assert.Equal("MAIN11_0", r.Play(Ident.Main));
        Assert.Equal("kuon_fv_main11_0", r.VoiceClip);
        Assert.True(r.Layout.Window.speakerIcon!.ActiveSelf);
        // An ordinary line played after the voiced one must also take the speaker mark away again,
        // so the order of the two plays matters.
        Assert.Equal("TIME_3_0", r.Play(Ident.Time, 3));
        Assert.Equal("kuon_time_3_0", r.VoiceClip);
        Assert.False(r.Layout.Window.speakerIcon!.ActiveSelf);
    }

    [Theory]
    [InlineData("kuon-diet", Ident.DietMode, Ident.PreviousRecord)]
    [InlineData("kuon-kitchentimer", Ident.KitchenTimerMode, Ident.KitchenTimerTutorial)]
    [InlineData("kuon-voice", Ident.VoiceRecoStory0, Ident.VoiceReco_Tap)]
    public void The_screens_files_hold_their_talks(string file, Ident first, Ident last)
    {
        using var r = new TalkScriptRig();
        r.Manager.Init([file], true);
        // Walks the enum by value, so the order of its members matters: an identifier added
        // between the first and the last becomes required in this file.
        for (var i = first; i <= last; i++)
            Assert.True(r.Play(i) != null, $"{file}: {i}");
    }
}
