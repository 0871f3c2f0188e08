using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Home;
using Kuon.Talk;
using Kuon.Tests.Frame.Scenes;
using Line = Kuon.Data.Master.TalkInfo.SerifParam;

namespace Kuon.Tests.Talk;

/// <summary>
/// The real systems object and a screen with the talk layout, a character holding the mouth, and a
/// voice source on the silent audio backend (clips keep time by their length).
/// </summary>
internal sealed class TalkRig : IDisposable
{
    public const int Rate = 8000;
    public const float Frame = 1f / 60f;

    private readonly SystemsRig systems;
    public HeadlessSession Session => systems.Session;
    public GameObject Screen { get; }
    public CharacterStateProvider Character { get; }
    public CharaLip Lip { get; }
    public AudioSource Voice { get; }
    public TalkController Window { get; }
    public TalkChoice Choices { get; }
    public VoiceLipSync LipSync { get; }
    public Image Overlay { get; }
    public List<string> Ended { get; } = new();

    public static OptionData Options => SaveSystem.Instance!.SaveData!.OptionData;
    public static CharacterData CharacterRecord => SaveSystem.Instance!.SaveData!.CharacterData;

    /// <summary>The options are set before the layout is made, as a screen finds them when it opens.</summary>
    public TalkRig(Action<OptionData>? options = null, bool voiceController = false)
    {
        systems = new SystemsRig(() => Kuon.Frame.Device.Desktop.DesktopPlugins.Register(Kuon.Engine.Device.Plugins.Default));
        if (voiceController)
        {
            // the voice service really listens: a console microphone and a keyword library that starts
            Microphone.Backend = new Kuon.Frame.Voice.Desktop.DesktopCapture(new Frame.Voice.KeywordConsoleTests.NoDevices());
            Kuon.Frame.Voice.VoiceTriggerLibrary.Current = new Frame.Voice.RecordingVoiceLibrary();
        }
        options?.Invoke(Options);
        Screen = GameObject.CreateUI("Screen");
        Screen.AddComponent<Canvas>();
        var chara = GameObject.CreateUI("Character", Screen.Transform);
        Character = chara.AddComponent<CharacterStateProvider>();
        Lip = GameObject.CreateUI("Mouth", chara.Transform).AddComponent<CharaLip>();
        Voice = Screen.AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Voice);
        if (voiceController) Screen.AddComponent<VoiceController>();
        var parts = TalkLayout.Build(Screen.Transform, Lip, Voice);
        Window = parts.Window;
        Choices = parts.Choices;
        LipSync = parts.LipSync;
        Overlay = parts.Overlay;
        Session.Step();
    }

    public static Line Line(string text, string key = "L") => new() { key = key, text = text };

    /// <summary>A clip of a square wave of the given level (its mean absolute value), then silence.</summary>
    public static AudioClip Square(float seconds, float level, float silentSeconds = 0)
    {
        int loud = (int)(seconds * Rate), n = loud + (int)(silentSeconds * Rate);
        var data = new float[n];
        for (int i = 0; i < loud; i++) data[i] = (i / 8) % 2 == 0 ? level : -level;
        return AudioClip.Create("square", n, 1, Rate, data);
    }

    /// <summary>Puts a clip on the voice source and plays it, as the talk engine does before it shows a voiced line.</summary>
    public void PlayVoice(AudioClip? clip)
    {
        Voice.Clip = clip;
        if (clip != null) Voice.Play();
    }

    public void ShowAutoEnd(string text, string name = "line") => Window.ShowAutoEnd(Line(text), () => Ended.Add(name), Voice);

    public GameObject WindowPanel => Window.Transform.Find("Window")!.GameObject;

    public void StepUntilOpen() => Assert.True(Session.StepUntil(() => Window.IsOpen, 120), "the window did not open");

    public void Dispose() => systems.Dispose();
}
