using Kuon.Engine.Core;

namespace Kuon.Engine.Audio;

/// <summary>
/// The process's mixer: the groups music, effects, voice and alarm, the master volume, and the
/// per-frame pass that moves every playing source on by the frame's real time.
/// </summary>
public static class AudioMixer
{
    private static readonly List<AudioSource> live = new();
    private static readonly SnapshotPool<AudioSource> walks = new();
    private static readonly List<AudioFileRequest> requests = new();
    private static IDisposable? pass;
    private static float masterVolume = 1f;

    public static AudioMixerGroup Music { get; } = new("Music");
    public static AudioMixerGroup Effects { get; } = new("Effects");
    public static AudioMixerGroup Voice { get; } = new("Voice");
    public static AudioMixerGroup Alarm { get; } = new("Alarm");
    public static IReadOnlyList<AudioMixerGroup> Groups { get; } = [Music, Effects, Voice, Alarm];

    /// <summary>The output volume of the whole process, 0 to 1.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            AudioDevice.ApplyMasterVolume(masterVolume);
        }
    }

    // volumes set by one run (a test) must not carry into the next
    static AudioMixer() => EngineHooks.OnShutdown(Reset);

    public static AudioMixerGroup? FindGroup(string name) => Groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Level at and below which a group is silent.</summary>
    public const float SilenceDecibels = -80f;
    /// <summary>The exposed parameters are the groups' volumes: "MusicVolume", "EffectsVolume", "VoiceVolume", "AlarmVolume".</summary>
    public const string VolumeSuffix = "Volume";

    /// <summary>Sets an exposed parameter in decibels (0 is full volume); false for a name that is none.</summary>
    public static bool SetFloat(string name, float decibels)
    {
        if (GroupOfParameter(name) is not { } g) return false;
        g.Volume = float.IsNaN(decibels) || decibels <= SilenceDecibels ? 0 : MathF.Pow(10, MathF.Min(decibels, 0) / 20);
        return true;
    }

    /// <summary>An exposed parameter in decibels; false for a name that is none.</summary>
    public static bool GetFloat(string name, out float decibels)
    {
        decibels = 0;
        if (GroupOfParameter(name) is not { } g) return false;
        decibels = g.Volume <= 0 ? SilenceDecibels : MathF.Max(20 * MathF.Log10(g.Volume), SilenceDecibels);
        return true;
    }

    private static AudioMixerGroup? GroupOfParameter(string name) =>
        name.EndsWith(VolumeSuffix, StringComparison.Ordinal) ? FindGroup(name[..^VolumeSuffix.Length]) : null;

    /// <summary>Sources currently able to play (enabled, on active objects).</summary>
    public static IReadOnlyList<AudioSource> LiveSources => live;

    internal static void Add(AudioSource s)
    {
        if (!live.Contains(s)) live.Add(s);
        EnsurePass();
    }

    internal static void Remove(AudioSource s) => live.Remove(s);

    internal static void Track(AudioFileRequest r)
    {
        requests.Add(r);
        EnsurePass();
    }

    private static void EnsurePass()
    {
        if (pass != null || !EngineLoop.IsRunning) return;
        pass = EngineLoop.AddStage(FrameStage.EarlyUpdate, Advance, -50);
    }

    private static void Advance()
    {
        float dt = Time.UnscaledDeltaTime;
        var walk = walks.Take(live);
        try { foreach (var s in walk) s.Advance(dt); }
        finally { walks.Return(walk); }
        for (int i = 0; i < requests.Count; i++)
            if (requests[i].Poll()) requests.RemoveAt(i--);
        AudioDevice.Sweep();
    }

    private static void Reset()
    {
        foreach (var s in live.ToArray()) s.StopAllVoices();
        live.Clear();
        requests.Clear();
        pass = null;
        foreach (var g in Groups) g.Volume = 1f;
        MasterVolume = 1f;
    }
}
