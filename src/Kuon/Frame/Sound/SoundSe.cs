using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;

namespace Kuon.Frame.Sound;

/// <summary>A sound effect set on a scene object (a button's or a control's sound).</summary>
public sealed class SoundSe : Component, ISoundEffect
{
    private SoundInfo.SeTag.Tag tag = SoundInfo.SeTag.Tag.None;
    private SoundSeScript? se;

    /// <summary>The effect; a scene builder sets it before the creation step, later changes go through <see cref="SetTag"/>.</summary>
    public SoundInfo.SeTag.Tag Tag { get => tag; set => tag = value; }

    protected internal override void Awake() => se = SoundSeScript.CreateAndLoad(tag);

    public void SetTag(SoundInfo.SeTag.Tag value)
    {
        tag = value;
        if (se == null) return;
        se.SetTag(value);
        se.Load();
    }

    public void Play() => se?.Play();
}
