/*
 * Checks which alarm sounds SoundSystem keeps ready as players, and how ringing one affects the
 * others and the alarm stream's volume. Each test builds a SoundRig, whose setup action edits the
 * saved data before ResetAlarm turns the records into ResidentAlarm, a dictionary keyed by sound
 * id. PlayAlarm rings only a sound found there, so a record has to name it before the reset. The
 * stream volume is read and set through the shared AudioMixer.Alarm.
 */
using Kuon.Data.Records;
using Kuon.Engine.Audio;
using Kuon.Frame.Sound;

namespace Kuon.Tests.Frame.Sound;

/// <summary>The resident alarm players, the remembered alarm volume and the players themselves.</summary>
public class AlarmSoundTests
{
    /// <summary>
    /// Clearing comes after the conversion, so the list holds just the given alarms, whatever the
    /// conversion put there.
    /// </summary>
    private static void NewAlarms(SaveData save, params (bool on, int week, int sound)[] alarms)
    {
        save.AlarmSettings.ConvertToNewAlarm();
        save.AlarmSettings.NewAlarmList.Clear();
        foreach (var (on, week, sound) in alarms)
            save.AlarmSettings.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmTotal = on, NewAlarmWeek = week, NewSoundId = sound });
    }

    /// <summary>
    /// Sound 0 is expected in each case, even where no record names it. In the second case
    /// situation 1 names sound 3 but is not enabled, so 3 stays out. In the third, the alarm with
    /// sound 2 is off and the one with sound 3 has week 0, which counts as no day. In the last, 99
    /// is not among the rig's ids 0 to 3.
    /// </summary>
    public static TheoryData<string, Action<SaveData>, int[]> Records => new()
    {
        { "the old single alarm's sound, and 0", s => s.AlarmSettings.SoundId = 2, [2, 0] },
        { "enabled situation alarms add theirs", s => { s.AlarmSettings.SoundId = 1; s.AlarmSettings.Situation[0].SoundId = 2; s.AlarmSettings.Situation[0].Enable = true; s.AlarmSettings.Situation[1].SoundId = 3; }, [1, 2, 0] },
        { "wake-up alarms that are on and have a day", s => NewAlarms(s, (true, 62, 1), (false, 62, 2), (true, 0, 3)), [1, 0] },
        { "sounds the table lacks are not kept", s => { s.AlarmSettings.SoundId = 99; }, [0] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_resident_players_are_the_sounds_the_alarm_records_use(string _, Action<SaveData> setup, int[] expected)
    {
        using var rig = new SoundRig(setup);
        Assert.Equal(expected.Order(), rig.Sound.ResidentAlarm.Keys.Order());
    }

    [Fact]
    public void A_reset_keeps_the_players_still_in_use_adds_new_ones_and_releases_the_rest()
    {
        using var rig = new SoundRig(s => s.AlarmSettings.SoundId = 1);
        // Both players are taken before the reset, because player 1 can no longer be reached
        // through the dictionary afterwards.
        var kept = rig.Sound.ResidentAlarm[0];
        var dropped = (DefaultAlarmSound)rig.Sound.ResidentAlarm[1];
        Assert.NotNull(dropped.AudioClip);
        rig.Save.AlarmSettings.SoundId = 2;
        rig.Sound.ResetAlarm();
        rig.Session.Step();
        Assert.Equal([0, 2], rig.Sound.ResidentAlarm.Keys.Order());
        Assert.Same(kept, rig.Sound.ResidentAlarm[0]);
        Assert.Null(dropped.AudioClip);
        Assert.True(dropped.AudioSource!.IsDestroyed);
        // One source for each resident id, 0 and 2: the released player leaves none behind on the
        // systems object.
        Assert.Equal(2, rig.Systems.GetComponentsInChildren<AudioSource>().Count(s => s.OutputGroup == AudioMixer.Alarm));
    }

    [Fact]
    public void Without_saved_data_no_alarm_player_is_kept()
    {
        using var rig = new SoundRig();
        // Set after the rig is built, since its constructor assigns this delegate itself. Without
        // a record even sound 0 goes.
        RecordServices.CurrentSaveData = () => null;
        rig.Sound.ResetAlarm();
        Assert.Empty(rig.Sound.ResidentAlarm);
    }

    [Fact]
    public void An_alarm_rings_until_stopped_one_at_a_time_and_the_first_stream_volume_comes_back()
    {
        using var rig = new SoundRig(s => s.AlarmSettings.SoundId = 1);
        AudioMixer.Alarm.Volume = 0.7f;
        var a = (DefaultAlarmSound)rig.Sound.ResidentAlarm[1];
        var b = (DefaultAlarmSound)rig.Sound.ResidentAlarm[0];
        // Ringing puts the stream at 0.3 and remembers the 0.7 it found there.
        rig.Sound.PlayAlarm(1, 0.3f);
        Assert.Equal(0.3f, rig.Sound.GetVolume(SoundSystem.Type.Alarm));
        rig.Seconds(5); // the file lasts 0.625 s: it loops
        Assert.True(a.AudioSource!.IsPlaying);
        rig.Sound.PlayAlarm(0, 0.9f);
        Assert.False(a.AudioSource.IsPlaying);
        Assert.True(b.AudioSource!.IsPlaying);
        // The second ring sets its own volume but must not remember the 0.3 of the first, or
        // StopAlarm would bring back the wrong one.
        Assert.Equal(0.9f, AudioMixer.Alarm.Volume);
        rig.Sound.StopAlarm();
        Assert.False(b.AudioSource.IsPlaying);
        Assert.Equal(0.7f, AudioMixer.Alarm.Volume); // the volume from before the first ring
        AudioMixer.Alarm.Volume = 0.5f;
        rig.Sound.StopAlarm();                        // nothing remembered: the stream is left alone
        Assert.Equal(0.5f, AudioMixer.Alarm.Volume);
    }

    [Fact]
    public void Ringing_a_sound_that_is_not_resident_stops_the_others_and_rings_nothing()
    {
        using var rig = new SoundRig(s => s.AlarmSettings.SoundId = 1);
        AudioMixer.Alarm.Volume = 0.6f;
        rig.Sound.PlayAlarm(1, 0.3f);
        rig.Sound.PlayAlarm(2, 0.9f);
        Assert.All(rig.Sound.ResidentAlarm.Values.Cast<DefaultAlarmSound>(), p => Assert.False(p.AudioSource!.IsPlaying));
        // The failed ring does not apply its 0.9. The 0.6 from before the first ring is still
        // remembered, and StopAlarm restores it although nothing is ringing.
        Assert.Equal(0.3f, AudioMixer.Alarm.Volume);
        rig.Sound.StopAlarm();
        Assert.Equal(0.6f, AudioMixer.Alarm.Volume);
    }

    [Fact]
    public void The_preview_clip_of_an_alarm_sound()
    {
        using var rig = new SoundRig();
        var clip = rig.Sound.GetAlarmAudioClip(2);
        Assert.NotNull(clip);
        // The rig writes alarm file i with 4000 + 1000 * i samples, so sound 2 has 6000.
        Assert.Equal(6000, clip!.Samples);
        Assert.Null(rig.Sound.GetAlarmAudioClip(99));
        Assert.Null(rig.Sound.GetAlarmAudioClip(3)); // a damaged file
    }

    [Fact]
    public void A_damaged_alarm_file_gives_a_player_that_plays_nothing_and_stop_on_an_idle_player_is_harmless()
    {
        using var rig = new SoundRig(s => s.AlarmSettings.SoundId = 3);
        var damaged = (DefaultAlarmSound)rig.Sound.ResidentAlarm[3];
        // The rig's file 3 holds plain text. The player is still resident and has an AudioSource;
        // only its clip is null, so PlayAlarm finds it and nothing sounds.
        Assert.Null(damaged.AudioClip);
        damaged.Stop();
        rig.Sound.PlayAlarm(3, 0.5f);
        Assert.False(damaged.AudioSource!.IsPlaying);
        rig.Sound.StopAlarm();
    }
}
