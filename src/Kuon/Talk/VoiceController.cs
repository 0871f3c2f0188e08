using Kuon.Frame.Services;
using Kuon.Frame.Sound;

namespace Kuon.Talk;

/// <summary>
/// The front of spoken keywords: one caller at a time listens on a keyword dictionary with a callback,
/// and a caller that takes the microphone over for a while saves the current dictionary and callback and
/// restores them afterwards. While a dictionary is requested the music is capped so the microphone
/// hears the user. Heard keywords reach the callback through <see cref="OnHit"/>.
/// </summary>
public sealed class VoiceController : SingletonMono<VoiceController>
{
    /// <summary>A heard keyword number; true when the callback took it.</summary>
    public delegate bool Callback(int word);

    public const int Asunotenki = 51;
    public const int Ashitanotenki = 52;

    /// <summary>Saved listening contexts kept at most; a caller that saves and never restores drops the oldest.</summary>
    public const int MaxSavedContexts = 32;

    private readonly List<(string? Dic, Callback? Callback)> saved = new();
    private string? dicName;
    private bool useVoice = true;
    private bool active = true;
    private bool have = true;

    public Callback? VoiceCallback { get; private set; }
    /// <summary>The dictionary listened on, or none.</summary>
    public string? DicName => dicName;
    public bool CanVoice => active && useVoice;
    public bool UseVoice { set => useVoice = value; }
    public bool IsActive => active;
    /// <summary>False when the microphone mark is hidden altogether.</summary>
    public bool Have => have;
    /// <summary>The number of saved listening contexts.</summary>
    public int StackCount => saved.Count;

    public void StartInput(string dicname, Callback? callback)
    {
        if (!active) return;
        dicName = dicname;
        VoiceCallback = callback;
        SetMusicCap(true);
    }

    public void EndInput(bool clearstack)
    {
        if (clearstack) saved.Clear();
        dicName = null;
        SetMusicCap(false);
    }

    public void PushParam()
    {
        if (!active) return;
        if (saved.Count == MaxSavedContexts) saved.RemoveAt(0);
        saved.Add((dicName, VoiceCallback));
    }

    public void PopParam()
    {
        if (!active) return;
        if (saved.Count == 0)
        {
            EndInput(true);
            return;
        }
        (dicName, VoiceCallback) = saved[^1];
        saved.RemoveAt(saved.Count - 1);
        SetMusicCap(dicName != null);
    }

    public void SetEnable()
    {
        active = true;
        have = true;
    }

    public void SetDisable(bool trueOff)
    {
        active = false;
        have = !trueOff;
    }

    /// <summary>A keyword heard on the dictionary in use; true when the callback took it.</summary>
    public bool OnHit(int word) => dicName != null && VoiceCallback != null && VoiceCallback(word);

    protected internal override void OnDestroy()
    {
        if (IsInstance) EndInput(true);
        base.OnDestroy();
    }

    private static void SetMusicCap(bool on)
    {
        if (SoundSystem.Instance is { } sound) sound.RecognitionVolumeEnabled = on;
    }
}
