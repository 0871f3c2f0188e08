using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;

namespace Kuon.Frame.Sound;

/// <summary>A screen's music: one track, played under the music options when the screen's load ends.</summary>
public sealed class SoundBgm : Component, ISceneMusic
{
    private SoundInfo.BgmTag.Tag tag = SoundInfo.BgmTag.Tag.None;

    /// <summary>The track; a scene builder sets it before the creation step, later changes go through <see cref="SetTag"/>.</summary>
    public SoundInfo.BgmTag.Tag Tag { get => tag; set => tag = value; }

    int ISceneMusic.Tag { get => (int)tag; set => SetTag((SoundInfo.BgmTag.Tag)value); }

    private static OptionData Options => RecordServices.CurrentSaveData()?.OptionData ?? new OptionData();

    protected internal override void Awake() => Load();

    public void SetTag(SoundInfo.BgmTag.Tag value)
    {
        tag = value;
        Load();
    }

    public void Load() => SoundSystem.Instance?.LoadBgm(tag);

    public void Play()
    {
        var sound = SoundSystem.Instance;
        if (sound == null) return;
        var o = Options;
        if (o.BGMCheck) sound.PlayBgm(tag, o.BGMVolume);
    }

    public void Stop() => SoundSystem.Instance?.StopBgm(2);
}
