using Raylib_cs;
using Kuon.Engine.Core;

namespace Kuon.Engine.Audio;

/// <summary>
/// The sound card, when there is one. Without it (no card, or never opened, as in tests)
/// sources still play and keep time; they are only silent.
/// </summary>
public static class AudioDevice
{
    private static readonly List<(WeakReference<AudioClip> clip, Sound sound)> bases = new();
    private static readonly List<Sound> aliases = new();
    private static bool opened;
    private static int sweepCountdown;

    /// <summary>Said on standard error when the device cannot be opened: nothing will be heard.</summary>
    public const string NoDeviceMessage = "no sound device: everything plays silently";

    /// <summary>True while an opened device can play.</summary>
    public static bool IsReady => opened && Raylib.IsAudioDeviceReady();

    /// <summary>Opens the default output; false (and silent playback) when there is none.</summary>
    public static bool Open()
    {
        if (opened) return IsReady;
        RaylibQuiet.Ensure();
        if (NoSoundCard())
        {
            // asking the sound library anyway only fills the terminal with its complaints
            Debug.LogNotice(NoDeviceMessage);
            return false;
        }
        Raylib.InitAudioDevice();
        opened = true;
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogNotice(NoDeviceMessage);
            return false;
        }
        Raylib.SetMasterVolume(AudioMixer.MasterVolume);
        return true;
    }

    /// <summary>True when the kernel lists no sound card at all.</summary>
    internal static bool NoSoundCard(string cardsFile = "/proc/asound/cards")
    {
        try
        {
            if (!File.Exists(cardsFile)) return !Directory.Exists("/proc/asound") && OperatingSystem.IsLinux();
            return File.ReadAllText(cardsFile).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException) { return false; }
    }

    public static void Close()
    {
        if (!opened) return;
        bool ready = Raylib.IsAudioDeviceReady();
        foreach (var s in AudioMixer.LiveSources.ToArray()) s.DropNative();
        if (ready)
        {
            foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
            foreach (var (_, s) in bases) Raylib.UnloadSound(s);
        }
        foreach (var (w, _) in bases) if (w.TryGetTarget(out var c)) c.Native = null;
        aliases.Clear();
        bases.Clear();
        if (ready) Raylib.CloseAudioDevice();
        opened = false;
    }

    internal static void ApplyMasterVolume(float v)
    {
        if (IsReady) Raylib.SetMasterVolume(v);
    }

    /// <summary>A new playback handle on the clip's device copy; null when silent.</summary>
    internal static unsafe Sound? NewVoice(AudioClip clip)
    {
        if (!IsReady || clip.Samples == 0) return null;
        if (clip.Native is not { } baseSound)
        {
            var data = clip.Data.ToArray();
            fixed (float* p = data)
            {
                var wave = new Wave { SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = p };
                baseSound = Raylib.LoadSoundFromWave(wave);
            }
            if (!Raylib.IsSoundValid(baseSound)) return null;
            clip.Native = baseSound;
            bases.Add((new WeakReference<AudioClip>(clip), baseSound));
        }
        var alias = Raylib.LoadSoundAlias(baseSound);
        if (!Raylib.IsSoundValid(alias)) return null;
        aliases.Add(alias);
        return alias;
    }

    internal static void ReleaseVoice(Sound alias)
    {
        int i = aliases.FindIndex(a => a.Stream.Buffer == alias.Stream.Buffer);
        if (i < 0) return;
        aliases.RemoveAt(i);
        if (IsReady)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }

    /// <summary>Now and then frees the device copies of clips nobody holds any more.</summary>
    internal static void Sweep()
    {
        if (bases.Count == 0 || --sweepCountdown > 0) return;
        sweepCountdown = 600;
        for (int i = bases.Count - 1; i >= 0; i--)
        {
            if (bases[i].clip.TryGetTarget(out _)) continue;
            if (IsReady) Raylib.UnloadSound(bases[i].sound);
            bases.RemoveAt(i);
        }
    }
}
