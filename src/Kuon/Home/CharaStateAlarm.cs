using Kuon.Alarm;
using Kuon.Engine.Core;
using Kuon.Frame.Screen;
using Kuon.Frame.Sound;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using AlarmType = Kuon.Data.Records.AlarmSettings.AlarmType;

namespace Kuon.Home;

/// <summary>The character's state while a wake-up alarm rings: the alarm sound and her alarm talk.</summary>
public sealed class CharaStateAlarm(CharacterStateProvider stateData) : CharaStateBase(Character.State.Alarm, stateData)
{
    /// <summary>The alarm sound that rings when an alarm's own sound has no row or no file.</summary>
    public const int DefaultSoundId = 0;

    private bool playAlarmSound;
    private DateTime startTime;

    public override bool IsLookAt => false;
    public bool PlayAlarmSound => playAlarmSound;

    public override void Start()
    {
        base.Start();
        DeviceSystem.SetSleep(false);
        startTime = stateData.SleepTime;
        SetTalk();
        if (stateData.alarm is { IsSound: true } alarm)
        {
            playAlarmSound = true;
            PlaySound(alarm.LastAlarmId);
        }
    }

    public override void End()
    {
        DeviceSystem.SetSleep(true);
        // handed on to the waking state, which reads when she fell asleep
        stateData.SleepTime = startTime;
        if (stateData.TalkManager is { IsTalk: true } talk) talk.Stop();
        playAlarmSound = false;
        SoundSystem.Instance?.StopAlarm();
    }

    public void SetTalk()
    {
        int id = stateData.alarm?.LastAlarmId ?? -1;
        if (Data.Records.AlarmSettings.GetAlarmTypeFromId(id) is not (AlarmType.WakeUp or AlarmType.NewWakeup)) return;
        stateData.TalkManager?.Play(Ident.Alarm, 0, true, null, false);
        stateData.tips?.Close();
    }

    /// <summary>The alarm's sound at its volume; a sound without a row or file rings the default one.</summary>
    public static void PlaySound(int alarmId)
    {
        var sound = SoundSystem.Instance;
        var alarms = AlarmSystem.Instance;
        if (sound == null || alarms == null) return;
        int soundId = alarms.GetSoundId(alarmId);
        if (!sound.ResidentAlarm.TryGetValue(soundId, out var player) || player is DefaultAlarmSound { AudioClip: null })
        {
            Debug.Log("AlarmG:alarm sound " + soundId + " cannot be played, the default one rings");
            soundId = DefaultSoundId;
        }
        sound.PlayAlarm(soundId, alarms.GetVolume(alarmId));
    }

    /// <summary>Subscribed for the character's whole life: the ringing stops while the app is away.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (!playAlarmSound || stateData.alarm is not { IsSound: true } alarm) return;
        if (pause) SoundSystem.Instance?.StopAlarm();
        else PlaySound(alarm.LastAlarmId);
    }
}
