using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;

namespace Kuon.Frame.Sound;

/// <summary>
/// One sound-effect tag that plays under the effect options. The options page overrides the switch and
/// volume class-wide while the user moves them, so test sounds follow the unsaved values.
/// </summary>
public sealed class SoundSeScript
{
    private static float glovalVolume = -1;
    private static bool enableGlobal;
    private static bool isSetEnableGlobal;

    private SoundInfo.SeTag.Tag tag;

    static SoundSeScript() => EngineHooks.OnShutdown(() => { glovalVolume = -1; enableGlobal = false; isSetEnableGlobal = false; });

    public SoundInfo.SeTag.Tag Tag => tag;

    private static OptionData Options => RecordServices.CurrentSaveData()?.OptionData ?? new OptionData();

    public static SoundSeScript CreateAndLoad(SoundInfo.SeTag.Tag tag)
    {
        var se = new SoundSeScript { tag = tag };
        se.Load();
        return se;
    }

    public void SetTag(SoundInfo.SeTag.Tag value) => tag = value;

    public void Load() => SoundSystem.Instance?.Load(SoundSystem.Division.SE, (int)tag);

    public void Play()
    {
        var sound = SoundSystem.Instance;
        if (sound == null || !IsEnable()) return;
        sound.SetVolume(SoundSystem.Division.SE, GetCurrentVolume());
        sound.Play(SoundSystem.Division.SE, (int)tag, 1);
    }

    public static bool IsEnable() => isSetEnableGlobal ? enableGlobal : Options.SECheck;

    public static float GetCurrentVolume()
    {
        if (glovalVolume >= 0) return glovalVolume;
        var o = Options;
        return o.SECheck ? o.SEVolume : 1;
    }

    /// <summary>A volume for every effect until removed with -1.</summary>
    public static void SetGlovalVolume(float value)
    {
        Debug.Log("SetGlovalVolume:" + value);
        glovalVolume = value;
    }

    public static void EnableGlobal(bool enable)
    {
        enableGlobal = enable;
        isSetEnableGlobal = true;
    }

    public static void DisableGlobal() => isSetEnableGlobal = false;
}
