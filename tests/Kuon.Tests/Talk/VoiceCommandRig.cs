using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Frame.Device.Desktop;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;
using Kuon.Frame.Voice;
using Kuon.Talk;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;
using Kuon.Tests.Frame.Voice;

namespace Kuon.Tests.Talk;

/// <summary>The real systems object, a scripted microphone, a recording keyword library and a screen with the voice service.</summary>
internal sealed class VoiceCommandRig : IDisposable
{
    private readonly SystemsRig systems;
    public HeadlessSession Session => systems.Session;
    public ScriptedCapture Mic { get; } = new();
    public RecordingVoiceLibrary Library { get; } = new();
    public GameObject Screen { get; }
    public VoiceController Voice { get; }
    public List<int> Heard { get; } = new();

    public static OptionData Options => SaveSystem.Instance!.SaveData!.OptionData;
    public static bool MusicCapped => SoundSystem.Instance!.RecognitionVolumeEnabled;

    public VoiceCommandRig(Action? beforeVoice = null)
    {
        systems = new SystemsRig(() => DesktopPlugins.Register(Plugins.Default));
        Microphone.Backend = Mic;
        VoiceTriggerLibrary.Current = Library;
        beforeVoice?.Invoke();
        Screen = GameObject.CreateUI("Screen");
        Screen.AddComponent<Canvas>();
        Voice = VoiceController.AddTo(Screen.Transform);
        Session.Step();
    }

    /// <summary>A callback that notes every word and takes those it is told to.</summary>
    public VoiceController.Callback Taking(bool take = true) => w => { Heard.Add(w); return take; };

    public void StepUntilListening(string dic)
    {
        Assert.True(StepUntil(() => Voice.IsExec && Voice.LoadDicName == dic), $"not listening on {dic} ({Voice.State})");
    }

    /// <summary>Steps frames, giving the dictionary's file read real time to finish, until the condition holds (at most 5 s).</summary>
    public bool StepUntil(Func<bool> condition) => StepUntil(Session, condition);

    public static bool StepUntil(HeadlessSession session, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until)
        {
            session.Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    public int Starts => Library.Calls.Count(c => c == "Start");
    public int Ends => Library.Calls.Count(c => c == "End");

    public void Dispose() => systems.Dispose();
}
