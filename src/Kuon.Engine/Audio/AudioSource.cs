using Raylib_cs;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Engine.Audio;

/// <summary>
/// Plays clips on an object: one main clip (looping or not) plus any number of one-shots. Its play
/// position runs on real frame time from the clip's sample rate, so with no audio device a clip
/// still "plays" for exactly its length.
/// </summary>
public sealed class AudioSource : Component, IVolumeTarget
{
    private AudioVoice? main;
    private readonly List<AudioVoice> oneShots = new();
    private float volume = 1f;
    private bool paused;

    /// <summary>The clip that <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Linear volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
    /// <summary>The mixer group this source plays into; none means straight to the master.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }
    /// <summary>Starts <see cref="Clip"/> when the source first becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether anything on this source is sounding (false while paused).</summary>
    public bool IsPlaying => !paused && (main != null || oneShots.Count > 0);
    public bool IsPaused => paused;
    /// <summary>Play position of the main clip in seconds.</summary>
    public float Time => main == null ? 0 : (float)(main.Position / main.Clip.Frequency);
    /// <summary>Play position of the main clip in sample frames.</summary>
    public int TimeSamples => main == null ? 0 : (int)main.Position;

    protected internal override void OnEnable()
    {
        AudioMixer.Add(this);
        if (PlayOnAwake && Clip != null && main == null) Play();
    }

    protected internal override void OnDisable()
    {
        StopAllVoices();
        AudioMixer.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        StopAllVoices();
        AudioMixer.Remove(this);
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning; does nothing on an inactive source.</summary>
    public void Play()
    {
        EndVoice(ref main);
        paused = false;
        if (Clip == null || !IsActiveAndEnabled || Clip.Samples == 0) return;
        AudioMixer.Add(this);
        main = new AudioVoice(Clip, 1f);
        StartNative(main);
    }

    /// <summary>Plays a clip once over whatever else plays, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled || clip.Samples == 0) return;
        AudioMixer.Add(this);
        var v = new AudioVoice(clip, Math.Clamp(volumeScale, 0f, 1f));
        oneShots.Add(v);
        StartNative(v);
        if (paused && v.Native is { } n) Raylib.PauseSound(n);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopAllVoices();
        paused = false;
    }

    public void Pause()
    {
        if (paused || (main == null && oneShots.Count == 0)) return;
        paused = true;
        ForEachNative(Raylib.PauseSound);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        ForEachNative(Raylib.ResumeSound);
    }

    /// <summary>
    /// Fills <paramref name="samples"/> with this source's most recent output on one channel: the samples
    /// just before the play position, scaled by the volume. Zeros where nothing sounded.
    /// </summary>
    public void GetOutputData(float[] samples, int channel)
    {
        Array.Clear(samples);
        if (paused) return;
        if (main != null) Mix(main, samples, channel, Loop);
        foreach (var v in oneShots) Mix(v, samples, channel, false);
    }

    private void Mix(AudioVoice v, float[] into, int channel, bool loop)
    {
        var clip = v.Clip;
        int ch = Math.Clamp(channel, 0, clip.Channels - 1);
        int end = (int)v.Position;
        int n = into.Length;
        float gain = volume * v.Scale;
        for (int i = 0; i < n; i++)
        {
            int frame = end - n + i;
            if (frame < 0)
            {
                // before the start only a loop that has wrapped has output
                if (!loop || !v.Wrapped) continue;
                frame += clip.Samples;
                if (frame < 0) continue;
            }
            if (frame >= clip.Samples) continue;
            into[i] += clip.Sample(frame, ch) * gain;
        }
    }

    internal void Advance(float dt)
    {
        if (paused || dt <= 0) { ApplyVolumes(); return; }
        if (main != null)
        {
            main.Position += dt * main.Clip.Frequency;
            if (main.Position >= main.Clip.Samples)
            {
                if (Loop)
                {
                    main.Position %= main.Clip.Samples;
                    main.Wrapped = true;
                    // restart the device copy from the top so it stays in step with the position
                    if (main.Native is { } n && AudioDevice.IsReady) Raylib.PlaySound(n);
                }
                else EndVoice(ref main);
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            v.Position += dt * v.Clip.Frequency;
            if (v.Position >= v.Clip.Samples)
            {
                ReleaseNative(v);
                oneShots.RemoveAt(i);
            }
        }
        ApplyVolumes();
    }

    private float OutputGain => OutputGroup?.Volume ?? 1f;

    private void ApplyVolumes()
    {
        if (main?.Native != null) ApplyVolume(main);
        foreach (var v in oneShots) if (v.Native != null) ApplyVolume(v);
    }

    private void ApplyVolume(AudioVoice v)
    {
        float g = volume * v.Scale * OutputGain;
        if (v.Native is not { } n || g == v.AppliedVolume) return;
        v.AppliedVolume = g;
        if (AudioDevice.IsReady) Raylib.SetSoundVolume(n, g);
    }

    private void StartNative(AudioVoice v)
    {
        v.Native = AudioDevice.NewVoice(v.Clip);
        if (v.Native is not { } n) return;
        ApplyVolume(v);
        Raylib.PlaySound(n);
    }

    private static void ReleaseNative(AudioVoice v)
    {
        if (v.Native is { } n) AudioDevice.ReleaseVoice(n);
        v.Native = null;
    }

    private void EndVoice(ref AudioVoice? v)
    {
        if (v == null) return;
        ReleaseNative(v);
        v = null;
    }

    private void ForEachNative(Action<Sound> act)
    {
        if (!AudioDevice.IsReady) return;
        if (main?.Native is { } m) act(m);
        foreach (var v in oneShots) if (v.Native is { } n) act(n);
    }

    internal void StopAllVoices()
    {
        EndVoice(ref main);
        foreach (var v in oneShots) ReleaseNative(v);
        oneShots.Clear();
    }

    /// <summary>The device is going away: keep playing silently.</summary>
    internal void DropNative()
    {
        if (main != null) main.Native = null;
        foreach (var v in oneShots) v.Native = null;
    }
}
